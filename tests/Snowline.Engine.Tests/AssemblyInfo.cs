// The engine's facades and the game's shared state are process-wide, so tests take turns.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
