namespace Snowline.Game;

/// <summary>What lies on the ground at a point, from bare road to the band's ridge.</summary>
public enum SnowKind { Bare, Cleared, Cover, Berm, Band }
