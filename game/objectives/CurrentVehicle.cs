using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The vehicle the player drives in this session.</summary>
public static class CurrentVehicle
{
    /// <summary>
    /// The one <see cref="GameConstants.activeCharacter"/> names when it is switched on; else the
    /// first switched-on vehicle (the destination missions keep the number of an earlier level).
    /// </summary>
    public static GameObject? Of(GamePlayManager gpm)
    {
        GameObject? named = gpm.VehicleOf(VehicleNumbers.KindOf(GameConstants.activeCharacter));
        if (named != null && named.ActiveInHierarchy) return named;
        foreach (var v in new[] { gpm.player, gpm.quadBike, gpm.Buldozer })
            if (v != null && v.ActiveInHierarchy) return v;
        return named;
    }
}
