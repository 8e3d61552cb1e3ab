namespace Snowline.Bench;

/// <summary>
/// One soak run: from the loading screen through the menus to a scene (and level of its mode),
/// then random input, under one SDK fault, one auto-close of the ads and one state of the data folder.
/// </summary>
public sealed record SoakRun(int Index, string Scene, int? Level, string Fault, double AutoClose, string Damage, double Seconds, int Seed);
