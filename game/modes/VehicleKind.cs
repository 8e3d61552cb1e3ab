namespace Snowline.Game;

/// <summary>What the player drives or steers in a level.</summary>
public enum VehicleKind { Tractor, QuadBike, Bulldozer, GarbageTruck, Wolf, Helicopter }
