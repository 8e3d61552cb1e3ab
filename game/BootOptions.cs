namespace Snowline.Game;

/// <summary>What the host tells the game at start.</summary>
public sealed record BootOptions
{
    /// <summary>The first scene; null means the game's own first scene.</summary>
    public string? FirstScene { get; init; }
    /// <summary>The level the first scene's mode plays when entered (GamePlay's without a mode scene); null means the player's progress.</summary>
    public int? Level { get; init; }
    /// <summary>An autopilot drives the level's vehicle with the player's inputs.</summary>
    public bool Autoplay { get; init; }
    /// <summary>A scripted player (the guided-player benchmark) drives through the player's keys; like the autopilot's, its wins are not the player's records.</summary>
    public bool Guided { get; init; }
    /// <summary>For the benchmarks: a level lays this many times its snow pieces (each spot cut along its length) and its trees.</summary>
    public int Density { get; init; } = 1;
}
