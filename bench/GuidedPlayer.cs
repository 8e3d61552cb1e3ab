using System.Globalization;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Bench;

/// <summary>One guided play of a level: a world booted as a host boots it, driven by keys alone.</summary>
sealed class GuidedPlayer
{
    public readonly record struct Result(bool Won, float Left, string Note);

    const double Frame = 0.02;

    readonly World world;
    readonly GuidedEyes eyes;
    readonly float delay;
    readonly Queue<(double At, Look Look)> seen = new();
    readonly HashSet<Key> held = new();
    double now;

    // What the screen showed at one moment.
    readonly record struct Look(float? Pointer, float? Arrow3D, float? Dip, string Way, float Speed, float Height, bool Fly, bool Howl, bool Eat, Sighting? Prey, Sighting? Ring);

    GuidedPlayer(World world, float delay)
    {
        this.world = world;
        this.delay = delay;
        eyes = new GuidedEyes(world);
    }

    /// <summary>Plays level <paramref name="level"/> of <paramref name="scene"/> for at most <paramref name="seconds"/>.</summary>
    public static Result Play(string scene, int level, float seconds, float delay, TextWriter? trace = null)
    {
        var world = new World();
        // The guided player drives through the player's keys, but its wins are not the player's records.
        GameBoot.Start(world, new BootOptions { FirstScene = scene, Level = level, Guided = true });
        var host = new HeadlessHost(world, Frame);
        host.Step();
        host.Step();
        var player = new GuidedPlayer(world, delay);
        var timer = world.FindObjectOfType<GamePlayManager>()!.time;
        while (host.Elapsed < seconds && SessionReport.State is not (SessionState.Won or SessionState.Lost))
        {
            player.Act();
            host.Step();
            player.now += Frame;
            if (trace != null && (int)Math.Round(player.now / Frame) % 50 == 0 && player.eyes.Me is { } me)
                trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{player.now:F0} s at {me.Position.X:F0},{me.Position.Y:F0},{me.Position.Z:F0} ring {player.eyes.Seen<Checkpoint>().Select(r => $"{r.Distance:F0}m {r.Bearing:F0}/{r.Elevation:F0}").FirstOrDefault()} pointer {player.eyes.Pointer:F0} '{player.eyes.WayText.Replace('\n', '/')}' keys {string.Join("", player.held)} left {timer.timeLeft:F0}"));
        }
        bool won = SessionReport.State == SessionState.Won;
        return new Result(won, won ? timer.timeLeft : 0f, won ? "" : player.note);
    }

    string note = "";
    Spot? last;
    readonly record struct Spot(float X, float Z);

    void Act()
    {
        eyes.Refresh();
        var me = eyes.Me;
        float speed = 0f;
        if (me != null)
        {
            var p = new Spot(me.Position.X, me.Position.Z);
            if (last is { } l) speed = MathF.Sqrt((p.X - l.X) * (p.X - l.X) + (p.Z - l.Z) * (p.Z - l.Z)) / (float)Frame;
            last = p;
        }
        Sighting? prey = null, ring = null;
        if (world.Scenes.ActiveScene == WildernessLevels.SceneName)
        {
            var animals = eyes.Seen<RabitAnimator>().Concat(eyes.Seen<BearAnimator>()).Concat(eyes.Seen<WolfHawl>()).OrderBy(s => s.Distance);
            prey = animals.Cast<Sighting?>().FirstOrDefault();
        }
        if (world.Scenes.ActiveScene == HelicopterLevels.SceneName)
            ring = eyes.Seen<Checkpoint>().Cast<Sighting?>().FirstOrDefault();
        seen.Enqueue((now, new Look(eyes.Pointer, world.Scenes.ActiveScene == HelicopterLevels.SceneName ? eyes.PointerInView : null, world.Scenes.ActiveScene == HelicopterLevels.SceneName ? eyes.PointerDip : null, eyes.WayText, speed, me?.Position.Y ?? 0f, eyes.ButtonShown("Fly!"), eyes.ButtonShown("HOWL"), false, prey, ring)));

        // React to what was on screen a reaction time ago.
        Look? look = null;
        while (seen.Count > 0 && seen.Peek().At <= now - delay + 1e-9) look = seen.Dequeue().Look;
        if (look is not { } l2) return;
        decide(l2);
    }

    Action<Look> decide => world.Scenes.ActiveScene switch
    {
        WildernessLevels.SceneName => Wolf,
        HelicopterLevels.SceneName => Fly,
        _ => Drive,
    };

    // ------------------------------------------------------------ keys

    void Hold(Key key, bool down)
    {
        if (down == held.Contains(key)) return;
        if (down) held.Add(key); else held.Remove(key);
        world.Input.SetKey(key, down);
    }

    void Tap(Key key)
    {
        if (held.Contains(key)) { Hold(key, false); return; }
        Hold(key, true);
    }

    // ------------------------------------------------------------ driving

    int steering; // -1 left, 0 none, 1 right
    float stuckFor, reverseFor;

    // A small correction is a tap, a big one a held key: the key is down for a share of each
    // quarter second that grows with the angle to turn.
    void Steer(float angle, float start = 4f, float full = 30f)
    {
        float cycle = (float)(now % 0.25) / 0.25f;
        float share = MathF.Abs(angle) < start ? 0f : Math.Clamp(MathF.Abs(angle) / full, 0.25f, 1f);
        steering = cycle < share ? Math.Sign(angle) : 0;
        Hold(Key.A, steering < 0);
        Hold(Key.D, steering > 0);
    }

    void Drive(Look look)
    {
        if (look.Pointer is not float angle)
        {
            // Nothing to follow (a cut-scene, the dialog): let go.
            Hold(Key.W, false);
            Hold(Key.S, false);
            Steer(0f);
            return;
        }
        if (reverseFor > 0f)
        {
            reverseFor -= (float)Frame;
            Hold(Key.W, false);
            Hold(Key.S, true);
            Hold(Key.A, angle > 0f);
            Hold(Key.D, angle < 0f);
            return;
        }
        bool around = look.Way.StartsWith("Turn around", StringComparison.Ordinal);
        float wanted = 13f;
        if (look.Way.Contains(" now", StringComparison.Ordinal) || MathF.Abs(angle) > 35f) wanted = 5.5f;
        else if (look.Way.StartsWith("Turn", StringComparison.Ordinal) && Metres(look.Way) is float m && m < 45f) wanted = 8f;
        if (around) wanted = 4f;
        // The way's end: slow down as it nears, and stand there (a stop waits for the truck to halt).
        if (ToGo(look.Way) is float left)
        {
            wanted = MathF.Min(wanted, 2f + left * 0.3f);
            if (left <= 0f)
            {
                // There: brake to a stand (held longer, the brake would reverse).
                Steer(0f);
                Hold(Key.W, false);
                Hold(Key.S, look.Speed > 0.8f);
                stuckFor = 0f;
                return;
            }
        }
        Steer(around ? (angle >= 0f ? 90f : -90f) : angle);
        Hold(Key.W, look.Speed < wanted - 0.5f);
        Hold(Key.S, look.Speed > wanted + 2.5f);

        // Pushing on the spot: back off, the other way round.
        if (held.Contains(Key.W) && look.Speed < 0.4f) stuckFor += (float)Frame; else stuckFor = 0f;
        if (stuckFor > 1.5f)
        {
            stuckFor = 0f;
            reverseFor = 1.3f;
            note = "backed off an obstacle";
        }
    }

    // "N m to go" on the way text's second line.
    static float? ToGo(string text)
    {
        int nl = text.IndexOf('\n');
        if (nl < 0) return null;
        var rest = text[(nl + 1)..];
        int end = rest.IndexOf(' ');
        return end > 0 && float.TryParse(rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out float m) ? m : null;
    }

    static float? Metres(string text)
    {
        int i = text.IndexOf(" in ", StringComparison.Ordinal);
        if (i < 0) return null;
        var rest = text[(i + 4)..];
        int end = rest.IndexOf(' ');
        return end > 0 && float.TryParse(rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out float m) ? m : null;
    }

    // ------------------------------------------------------------ the wolf

    float actionFor;

    void Wolf(Look look)
    {
        if (actionFor > 0f)
        {
            actionFor -= (float)Frame;
            if (actionFor <= 0f) { Hold(Key.F, false); Hold(Key.E, false); Hold(Key.H, false); }
            return;
        }
        if (look.Howl)
        {
            Hold(Key.W, false);
            Steer(0f);
            Hold(Key.H, true);
            actionFor = 0.3f;
            return;
        }
        if (look.Prey is { } prey && prey.Distance < 14f)
        {
            // Close enough to see it well: go straight at it and act.
            bool dead = prey.Thing is RabitAnimator { rabbitDead: true };
            Steer(prey.Bearing, 6f, 30f);
            Hold(Key.LeftShift, prey.Distance > 6f);
            Hold(Key.W, prey.Distance > 2.2f);
            if (prey.Distance < 2.8f && prey.Thing is not WolfHawl)
            {
                Hold(dead ? Key.E : Key.F, true);
                actionFor = dead ? 0.3f : 0.45f;
            }
            return;
        }
        if (look.Pointer is not float angle)
        {
            Hold(Key.W, false);
            Steer(0f);
            return;
        }
        Steer(angle, 6f, 30f);
        Hold(Key.LeftShift, MathF.Abs(angle) < 20f);
        Hold(Key.W, true);
    }

    // ------------------------------------------------------------ the helicopter

    float lastHeight;

    void Fly(Look look)
    {
        if (look.Fly)
        {
            Tap(Key.Enter);
            return;
        }
        Hold(Key.Enter, false);
        float climb = look.Height - lastHeight;
        lastHeight = look.Height;
        climb /= (float)Frame;
        if (look.Ring is not { } ring)
        {
            // No ring in sight: turn the way the arrow points; when it points ahead the ring is
            // out of sight below: go down slowly, creeping on.
            float arrow = look.Arrow3D ?? 90f;
            if (look.Dip is float dip && dip > 40f)
            {
                // The arrow points down: the ring is underneath. Hold still and sink to it.
                Hold(Key.Q, false);
                Hold(Key.E, false);
                Hold(Key.W, false);
                Hold(Key.S, look.Speed > 1f);
                Hold(Key.Space, climb < -2.8f);
                Hold(Key.C, climb > -2.2f);
                return;
            }
            bool ahead = MathF.Abs(arrow) < 30f;
            // Far round: the turn keys and the stick together, keeping a little way on.
            Hold(Key.Q, !ahead && arrow < 0f);
            Hold(Key.E, !ahead && arrow >= 0f);
            Hold(Key.A, !ahead && arrow < 0f);
            Hold(Key.D, !ahead && arrow >= 0f);
            Hold(Key.W, ahead && look.Speed < 3f);
            Hold(Key.S, look.Speed > 5f);
            float want = ahead ? -1.5f : 0f;
            Hold(Key.Space, climb < want - 0.3f);
            Hold(Key.C, climb > want + 0.3f);
            return;
        }
        float rise = ring.Distance * MathF.Tan(ring.Elevation * MathX.Deg2Rad);
        // Down only near the ring: far off, the roofs in between are higher than it.
        if (rise < 0f && ring.Distance > 45f) rise = 0f;
        float wantClimb = Math.Clamp(rise * 0.6f, -4f, 4f);
        Hold(Key.Space, climb < wantClimb - 0.4f);
        Hold(Key.C, climb > wantClimb + 0.4f);
        Hold(Key.Q, ring.Bearing < -5f);
        Hold(Key.E, ring.Bearing > 5f);
        Hold(Key.A, ring.Bearing < -60f);
        Hold(Key.D, ring.Bearing > 60f);
        // Full ahead only when it lies ahead and the height is nearly right; slower when close, or while turning to it.
        float wanted = MathF.Abs(ring.Bearing) > 25f || MathF.Abs(rise) > 6f ? 4f : Math.Clamp(ring.Distance * 0.25f, 5f, 14f);
        Hold(Key.W, look.Speed < wanted);
        Hold(Key.S, look.Speed > wanted + 3f);
    }
}
