namespace Snowline.Game;

/// <summary>What moves along a <see cref="TrafficPath"/>.</summary>
public enum TrafficKind { Cars, Tram, People }
