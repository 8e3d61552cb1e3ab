using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>What the player animal reads of the player's input: the vertical axis and the action keys.</summary>
public static class WildInput
{
    /// <summary>The vertical axis, under the name the vehicle controller's settings give it.</summary>
    public static float Vertical(World world) => world.Input.GetAxis(VehicleSettings.verticalAxis);

    public static Key Attack => Key.F;
    public static Key Eat => Key.E;
    public static Key Howl => Key.H;
    public static Key Run => Key.LeftShift;
}
