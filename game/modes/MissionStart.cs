namespace Snowline.Game;

/// <summary>What the level setup's mission start step does (<see cref="LevelManager.startGame"/>).</summary>
public enum MissionStart { None, Ambulance, Helicopter, ShowGroup }
