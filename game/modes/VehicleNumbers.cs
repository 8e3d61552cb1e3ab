namespace Snowline.Game;

/// <summary>The driving scene's vehicle numbers (<see cref="GameConstants.activeCharacter"/>): 1 the tractor, 2 the bulldozer, 3 the quad bike.</summary>
public static class VehicleNumbers
{
    public static int Of(VehicleKind kind) => kind switch
    {
        VehicleKind.Bulldozer => 2,
        VehicleKind.QuadBike => 3,
        _ => 1,
    };

    /// <summary>The kind a number names; any other number names the tractor.</summary>
    public static VehicleKind KindOf(int number) => number switch
    {
        2 => VehicleKind.Bulldozer,
        3 => VehicleKind.QuadBike,
        _ => VehicleKind.Tractor,
    };
}
