using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The physics layers of the game's moving things. A traffic sensor meets solid bodies only (the
/// player's vehicle and traffic), never another sensor, a snow piece or the scenery, so two cars
/// passing at a crossing never stop each other and no snow piece stops a car; traffic bodies meet
/// the player, the sensors and each other only, so they never touch snow or the level's volumes.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    /// <summary>The player's vehicle (its solid body; its blade stays on the default layer).</summary>
    public const int Player = 8;
    /// <summary>Traffic vehicles and the tram: their objects and their solid bodies.</summary>
    public const int Traffic = 9;
    /// <summary>The trigger volumes ahead of traffic vehicles.</summary>
    public const int TrafficSensor = 10;

    /// <summary>Sets the world's layer matrix for the rules above (the same every time).</summary>
    public static void Apply(PhysicsWorld physics)
    {
        for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            physics.SetLayersMeet(TrafficSensor, layer, layer is Player or Traffic);
            physics.SetLayersMeet(Traffic, layer, layer is Player or Traffic or TrafficSensor);
        }
    }
}
