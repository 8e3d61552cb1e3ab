using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Drives the level's vehicle with the player's own inputs (the "Horizontal" and "Vertical" axes),
/// following the level's route line: pure pursuit for the steering, a speed that drops before
/// corners, then, if some snow is still wanted when the line ends, straight for what is left.
/// It waits for the mission text to go away, as a player reading it would, and lets go while the
/// vehicle is held (cut-scenes) or the session has ended. Traffic is treated as a fair player
/// would: it brakes for a vehicle or a person in its way, goes on once the way is clear, and
/// steers round a vehicle that has stood in its way for a few seconds (that one may be waiting
/// for the player).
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
    /// <summary>How far right of the line it drives, metres: the lane of a street with traffic (0: on the line).</summary>
    public float laneOffset;
    /// <summary>Waits short of a turn while traffic drives into it, as a careful driver does at a crossing.</summary>
    public bool yieldAtTurns;
    /// <summary>Seconds it waits at a turn for moving traffic before it goes anyway.</summary>
    public float turnPatience = 8f;
    float waitedAtTurn;

    /// <summary>Seconds a standing vehicle may block the way before the autopilot steers round it.</summary>
    public float patience = 3f;

    /// <summary>Braking rate, m/s², when a line that ends at a stop is followed to a stand.</summary>
    const float StopBraking = 2.5f;

    LevelRoute? route;
    RouteLine? followed;
    float along;
    TrafficRegistry? traffic;
    bool lookedForTraffic;
    float blockedFor;
    Collider? passing;          // the standing vehicle being steered round
    float passSide, passOffset, passLength, passingFor;
    float stuckFor, reversingFor;
    bool holding;               // stopped on purpose, for something in the way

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
            if (laneOffset != 0f)
            {
                // In its lane, up to the end (a stop's box spans the road); through a turn it
                // keeps to the line, so a left turn does not swing out into the oncoming lane.
                Vector3 d = line.DirectionAt(along + lookahead);
                Vector3 here = line.DirectionAt(along), beyond = line.DirectionAt(along + lookahead + 8f);
                bool left = here.Z * beyond.X - here.X * beyond.Z < 0f;
                float bend = left ? MathF.Max(Angle(here, d), Angle(here, beyond)) : 0f;
                aim += new Vector3(d.Z, 0f, -d.X) * (laneOffset * MathX.Clamp01(1f - (bend - 15f) / 30f));
            }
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
        wanted = MathF.Min(wanted, GiveWay(controller, position, line.PointAt(along) - position, ref to, speed));
        if (yieldAtTurns) wanted = MathF.Min(wanted, YieldAtTurn(line, position));
        Vector3 forward = vehicle.Transform.Forward with { Y = 0f };
        float angle = SignedAngle(forward, to);
        float steer = MathX.Clamp(angle / 22f, -1f, 1f);
        float throttle = MathX.Clamp((wanted - speed) * 0.6f, -1f, 1f);
        if (throttle > 0f && MathF.Abs(angle) > 70f) throttle *= 0.5f;

        // Pushing against something it cannot see ahead (a car beside the nose): back off a little, as a player would.
        float dt = Time.DeltaTime;
        if (reversingFor > 0f)
        {
            reversingFor -= dt;
            Drive(-steer, -0.8f);
            return;
        }
        if (throttle > 0.3f && MathF.Abs(speed) < 0.3f && !holding) stuckFor += dt;
        else stuckFor = 0f;
        if (stuckFor > 2f)
        {
            stuckFor = 0f;
            reversingFor = 1.5f;
        }
        Drive(steer, throttle);
    }

    /// <summary>
    /// The speed the traffic ahead allows: enough to stop a few metres short of the nearest vehicle
    /// or person in the vehicle's way (a strip as wide as the vehicle, along the way it is
    /// heading for). A vehicle that has stood in the way for <see cref="patience"/> seconds is
    /// passed on the side with more room, slowly.
    /// </summary>
    float GiveWay(VehicleController controller, Vector3 position, Vector3 toLine, ref Vector3 to, float speed)
    {
        if (!lookedForTraffic)
        {
            traffic = World.FindObjectOfType<TrafficRegistry>();
            lookedForTraffic = true;
        }
        if (traffic == null || to.LengthSquared() < 1e-6f) return float.PositiveInfinity;

        Vector3 ahead = Vector3.Normalize(to);
        if (laneOffset != 0f)
        {
            // Out of a turn a long vehicle still points where it has been: look that way too.
            Vector3 nose = controller.Transform.Forward with { Y = 0f };
            if (nose.LengthSquared() > 1e-6f && Vector3.Dot(ahead + Vector3.Normalize(nose), ahead + Vector3.Normalize(nose)) > 1e-4f)
                ahead = Vector3.Normalize(ahead + Vector3.Normalize(nose));
        }
        Vector3 right = new(ahead.Z, 0f, -ahead.X);
        var hull = controller.GetComponent<BoxCollider>();
        Vector3 own = hull != null ? hull.WorldHalfExtents : new Vector3(1f, 1f, 2f);
        float ownHalfWidth = own.X + 0.3f, ownHalfLength = own.Z;
        float reach = 7f + MathF.Abs(speed) * 1.6f;

        float nearest = float.PositiveInfinity;
        Collider? blocker = null;
        bool blockerStands = false;
        float blockerSide = 0f, blockerRoom = 0f, blockerLength = 0f;
        for (int i = 0; i < traffic.bodies.Count; i++)
        {
            var body = traffic.bodies[i];
            if (body == passing || !body.GameObject.ActiveInHierarchy) continue;
            // Far away: not worth a closer look (the longest vehicle is 15 m).
            if (Vector3.DistanceSquared(body.Transform.Position, position) > (reach + 12f) * (reach + 12f)) continue;
            Vector3 half = body.WorldHalfExtents;
            Vector3 bx = body.Transform.Right, bz = body.Transform.Forward;
            float alongHalf = MathF.Abs(Vector3.Dot(bx, ahead)) * half.X + MathF.Abs(Vector3.Dot(bz, ahead)) * half.Z;
            float acrossHalf = MathF.Abs(Vector3.Dot(bx, right)) * half.X + MathF.Abs(Vector3.Dot(bz, right)) * half.Z;
            Vector3 rel = body.WorldCenter - position;
            if (!InTheWay(rel, ahead, right, ownHalfLength + alongHalf, ownHalfWidth + acrossHalf, reach, out float gap, out float side)
                || Apart(rel, ahead, right, ownHalfLength, ownHalfWidth, reach, bx, half.X) || Apart(rel, ahead, right, ownHalfLength, ownHalfWidth, reach, bz, half.Z))
                continue;
            if (gap >= nearest) continue;
            nearest = gap;
            blocker = body;
            blockerSide = side;
            blockerRoom = ownHalfWidth + acrossHalf + 1f - MathF.Abs(side);
            blockerLength = alongHalf;
            var follower = traffic.followers[i];
            blockerStands = !follower.IsMoving || follower.CurrentSpeed < 0.3f;
        }
        foreach (var walker in traffic.walkers)
        {
            if (!walker.GameObject.ActiveInHierarchy) continue;
            if (InTheWay(walker.Transform.Position - position, ahead, right, ownHalfLength + 0.3f, ownHalfWidth + 0.3f, reach, out float gap, out _)
                && gap < nearest)
            {
                nearest = gap;
                blocker = null;
                blockerStands = false;
            }
        }

        float dt = Time.DeltaTime;
        if (passing != null)
        {
            // Round it on the chosen side until it is behind, or given up after a while.
            passingFor += dt;
            Vector3 rel = passing.Transform.Position - position;
            // Back to the line only once the whole vehicle is past it.
            if (Vector3.Dot(rel, ahead) < -ownHalfLength - passLength - 2f || passingFor > 12f) passing = null;
            else to += right * (passSide * passOffset);
        }

        // A standing vehicle in the way, also a second one met while passing (an oncoming car
        // that stopped for us): round it, on its far side, or back toward the line when it is dead
        // ahead, or else on the right, through the lane whose traffic comes from behind and waits.
        if (blocker != null && blockerStands && MathF.Abs(speed) < 0.6f && blocker != passing)
        {
            blockedFor += dt;
            if (blockedFor > patience)
            {
                passing = blocker;
                float towardLine = Vector3.Dot(toLine with { Y = 0f }, right);
                passSide = MathF.Abs(blockerSide) > 0.8f ? -MathF.Sign(blockerSide) : MathF.Abs(towardLine) > 0.5f ? MathF.Sign(towardLine) : 1f;
                passOffset = Math.Clamp(blockerRoom, 0.5f, 4f);
                passLength = blockerLength;
                passingFor = 0f;
                blockedFor = 0f;
            }
        }
        else if (blocker == null) blockedFor = 0f;

        float allowed = float.PositiveInfinity;
        // Stopping a few metres short leaves room to steer round it.
        if (!float.IsPositiveInfinity(nearest)) allowed = MathF.Sqrt(2f * 3.5f * MathF.Max(0f, nearest - 3.5f));
        if (passing != null) allowed = MathF.Min(allowed, 3f);
        holding = allowed < 0.5f;
        return allowed;
    }

    /// <summary>
    /// The speed a turn ahead allows while traffic moves through it: enough to stop short of where
    /// the turn begins, until it is clear (or after <see cref="turnPatience"/> seconds).
    /// </summary>
    float YieldAtTurn(RouteLine line, Vector3 position)
    {
        if (traffic == null) return float.PositiveInfinity;
        Vector3 here = line.DirectionAt(along);
        float start = -1f;
        for (float d = 2f; d <= 24f; d += 2f)
            if (Angle(here, line.DirectionAt(along + d)) > 25f) { start = d; break; }
        // None ahead, or already in it: go on through rather than stand in the crossing.
        if (start < 6f) { waitedAtTurn = 0f; return float.PositiveInfinity; }
        Vector3 corner = line.PointAt(along + start + 6f);
        bool busy = false;
        for (int i = 0; i < traffic.bodies.Count && !busy; i++)
        {
            var body = traffic.bodies[i];
            var follower = traffic.followers[i];
            if (!body.GameObject.ActiveInHierarchy || !follower.IsMoving || follower.CurrentSpeed < 0.5f) continue;
            Vector3 rel = (corner - body.Transform.Position) with { Y = 0f };
            if (rel.LengthSquared() > 28f * 28f) continue;
            // Coming into the turn, or still in it.
            busy = rel.LengthSquared() < 9f * 9f || Vector3.Dot(body.Transform.Forward with { Y = 0f }, rel) > 0f;
        }
        if (!busy) { waitedAtTurn = 0f; return float.PositiveInfinity; }
        waitedAtTurn += Time.DeltaTime;
        if (waitedAtTurn > turnPatience) return float.PositiveInfinity;
        // Stop a few metres before the turn begins.
        return MathF.Sqrt(2f * 3.5f * MathF.Max(0f, start - 3f));
    }

    // Whether the strip ahead (from the vehicle's back to `reach` past its front) and a box at `rel`
    // lie apart along the box's own axis: a car at an angle beside the vehicle is not in its way.
    static bool Apart(Vector3 rel, Vector3 ahead, Vector3 right, float ownHalfLength, float ownHalfWidth, float reach, Vector3 axis, float boxHalf)
    {
        axis.Y = 0f;
        Vector3 stripCentre = ahead * (reach / 2f);
        float stripHalf = MathF.Abs(Vector3.Dot(ahead, axis)) * (ownHalfLength + reach / 2f) + MathF.Abs(Vector3.Dot(right, axis)) * (ownHalfWidth + 0.2f);
        return MathF.Abs(Vector3.Dot((rel with { Y = 0f }) - stripCentre, axis)) > stripHalf + boxHalf;
    }

    // Whether something at `rel` (from the vehicle) lies in the strip ahead; the gap between the two and which side it is on.
    static bool InTheWay(Vector3 rel, Vector3 ahead, Vector3 right, float halfLengths, float halfWidths, float reach, out float gap, out float side)
    {
        rel.Y = 0f;
        side = Vector3.Dot(rel, right);
        gap = Vector3.Dot(rel, ahead) - halfLengths;
        // Overlapping lengthwise counts too: a car across the nose is in the way even when the centres are level.
        return MathF.Abs(side) < halfWidths + 0.2f && gap > -halfLengths && gap < reach;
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

    static float Angle(Vector3 a, Vector3 b) => MathF.Acos(MathX.Clamp(Vector3.Dot(a, b), -1f, 1f)) * MathX.Rad2Deg;

    static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        float heading = MathF.Atan2(from.X, from.Z);
        float wanted = MathF.Atan2(to.X, to.Z);
        return MathX.DeltaAngle(heading * MathX.Rad2Deg, wanted * MathX.Rad2Deg);
    }

    void Drive(float steer, float throttle)
    {
        World.Input.SetAxis(PlayerDriver.Instance.SteerAxis, steer, Source);
        World.Input.SetAxis(PlayerDriver.Instance.ThrottleAxis, throttle, Source);
    }

    protected override void OnDisable() => Drive(0f, 0f);
}
