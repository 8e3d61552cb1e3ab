using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Drives the level's vehicle with the player's own inputs (the "Horizontal" and "Vertical" axes),
/// following the level's route line: pure pursuit for the steering, a speed that drops before
/// corners, then, if some snow is still wanted when the line ends, straight for what is left.
/// It waits for the mission text to go away, as a player reading it would, and lets go while the
/// vehicle is held (cut-scenes) or the session has ended.
/// </summary>
public sealed class Autopilot : Component
{
    public const string Source = "autopilot";

    public GamePlayManager gpm = null!;
    /// <summary>Share of the vehicle's top speed held on straights.</summary>
    public float cruise = 0.92f;
    /// <summary>Speed through a right-angle corner, m/s.</summary>
    public float cornerSpeed = 6.5f;
    /// <summary>Side-to-side drift off the line, metres, as a less steady driver wanders (0: none).</summary>
    public float weave;

    /// <summary>Braking rate, m/s², when a line that ends at a stop is followed to a stand.</summary>
    const float StopBraking = 2.5f;

    LevelRoute? route;
    RouteLine? followed;
    float along;

    public float Along => along;

    protected override void Update()
    {
        var vehicle = CurrentVehicle.Of(gpm);
        var controller = vehicle?.GetComponent<VehicleController>();
        route ??= World.FindObjectOfType<LevelRoute>();
        if (vehicle == null || controller == null || route == null || gpm.adCheck
            || controller.Body.IsKinematic || !gpm.time.GameObject.ActiveInHierarchy)
        {
            Drive(0f, 0f);
            return;
        }

        var line = route.line;
        // A new line (the next objective's) is followed from its start.
        if (line != followed) { followed = line; along = 0f; }
        Vector3 position = vehicle.Transform.Position;
        along = line.Project(position, along);
        float speed = controller.ForwardSpeed;
        float top = controller.topSpeed / 3.6f;
        float remaining = line.Length - along;
        if (route.stopAtEnd && remaining < 1.5f)
        {
            // Arrived: brake to a stand and wait there.
            Drive(0f, speed > 0.15f ? -1f : 0f);
            return;
        }

        Vector3 aim;
        float wanted;
        if (along < line.Length - 1.5f)
        {
            float lookahead = MathX.Clamp(2.5f + 0.55f * MathF.Abs(speed), 4f, 11f);
            aim = line.PointAt(along + lookahead);
            if (weave != 0f)
            {
                // A slow wander across the line, about one swing every 40 m.
                Vector3 d = line.DirectionAt(along + lookahead);
                aim += new Vector3(d.Z, 0f, -d.X) * (weave * MathF.Sin((along + lookahead) * 0.16f));
            }
            wanted = MathF.Min(top * cruise, SpeedForCorners(line, speed, top));
            if (route.stopAtEnd) wanted = MathF.Min(wanted, MathF.Sqrt(2f * StopBraking * MathF.Max(0f, remaining - 1.5f)));
        }
        else
        {
            // Past the end: the snow still wanted, else stand.
            var left = World.FindWithTag("snow");
            if (left == null) { Drive(0f, speed > 1f ? -1f : 0f); return; }
            aim = Nearest(position);
            wanted = cornerSpeed * 0.7f;
        }

        Vector3 to = (aim - position) with { Y = 0f };
        Vector3 forward = vehicle.Transform.Forward with { Y = 0f };
        float angle = SignedAngle(forward, to);
        float steer = MathX.Clamp(angle / 22f, -1f, 1f);
        float throttle = MathX.Clamp((wanted - speed) * 0.6f, -1f, 1f);
        if (throttle > 0f && MathF.Abs(angle) > 70f) throttle *= 0.5f;
        Drive(steer, throttle);
    }

    // The highest speed from which the vehicle can still brake to the corners ahead.
    float SpeedForCorners(RouteLine line, float speed, float top)
    {
        Vector3 here = line.DirectionAt(along);
        float limit = top;
        float reach = 8f + MathF.Abs(speed) * 2.2f;
        for (float d = 4f; d <= reach; d += 4f)
        {
            Vector3 there = line.DirectionAt(along + d);
            float turn = MathF.Acos(MathX.Clamp(Vector3.Dot(here, there), -1f, 1f)) * MathX.Rad2Deg;
            if (turn < 20f) continue;
            // Slow to corner speed by the corner, braking at a comfortable rate.
            float distance = MathF.Max(0f, d - 6f);
            float allowed = MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * 3.5f * distance);
            limit = MathF.Min(limit, allowed);
        }
        return limit;
    }

    Vector3 Nearest(Vector3 from)
    {
        Vector3 best = from;
        float bestDistance = float.MaxValue;
        foreach (var piece in World.TaggedObjects("snow"))
        {
            if (!piece.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(piece.Transform.Position, from);
            if (d < bestDistance) { bestDistance = d; best = piece.Transform.Position; }
        }
        return best;
    }

    static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        float heading = MathF.Atan2(from.X, from.Z);
        float wanted = MathF.Atan2(to.X, to.Z);
        return MathX.DeltaAngle(heading * MathX.Rad2Deg, wanted * MathX.Rad2Deg);
    }

    void Drive(float steer, float throttle)
    {
        World.Input.SetAxis(InputState.Horizontal, steer, Source);
        World.Input.SetAxis(VehicleSettings.verticalAxis, throttle, Source);
    }

    protected override void OnDisable() => Drive(0f, 0f);
}
