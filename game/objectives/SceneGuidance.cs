using System.Numerics;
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
        GameObject? named = GameConstants.activeCharacter switch
        {
            2 => gpm.Buldozer,
            3 => gpm.quadBike,
            _ => gpm.player,
        };
        if (named != null && named.ActiveInHierarchy) return named;
        foreach (var v in new[] { gpm.player, gpm.quadBike, gpm.Buldozer })
            if (v != null && v.ActiveInHierarchy) return v;
        return named;
    }
}

/// <summary>
/// Keeps a marker floating above the vehicle being driven, so that its arrow and distance read
/// from where the player is. Added before the marker's own component, so it moves first.
/// </summary>
public sealed class MarkerMount : Component
{
    public GamePlayManager gpm = null!;
    public Vector3 offset = new(0, 4.5f, 0);

    protected override void LateUpdate()
    {
        var vehicle = CurrentVehicle.Of(gpm);
        if (vehicle == null || !vehicle.ActiveInHierarchy) return;
        Transform.Position = vehicle.Transform.Position + offset;
    }
}

/// <summary>
/// Moves its own object to the remaining snow piece nearest to the vehicle, a few times a
/// second, so that the distance markers bound to it lead the player to what is left.
/// </summary>
public sealed class RemainingSnowTarget : Component
{
    public GamePlayManager gpm = null!;
    /// <summary>The level's snow pieces; cleared ones are dropped as they are found.</summary>
    public List<GameObject> pieces = new();
    public float interval = 0.5f;

    float wait;

    protected override void Start() => Retarget();

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait <= 0f) Retarget();
    }

    /// <summary>Moves to the nearest remaining piece; stays where it is once none remain.</summary>
    public void Retarget()
    {
        wait = interval;
        var vehicle = CurrentVehicle.Of(gpm);
        Vector3 from = vehicle != null ? vehicle.Transform.Position : Transform.Position;
        pieces.RemoveAll(p => p.IsDestroyed);
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var piece in pieces)
        {
            if (!piece.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(piece.Transform.Position, from);
            if (d < bestDistance) { bestDistance = d; best = piece; }
        }
        if (best != null) Transform.Position = best.Transform.Position;
    }
}
