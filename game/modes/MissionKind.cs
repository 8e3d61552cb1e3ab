namespace Snowline.Game;

/// <summary>What a level asks of the player.</summary>
public enum MissionKind { Ploughing, Hospital, Garbage, Wildlife, Flight }
