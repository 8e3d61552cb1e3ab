using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Bench;

/// <summary>
/// Camera clearance: every level of every mode played headless by the autopilot, the drawn
/// camera read every frame. A frame counts when the camera stands inside anything drawn (but the
/// ground, snow and its scenery, guidance markers and the player's own parts), and when the
/// player has been hidden for more than half a second: every line of sight from the camera to
/// the middle and the eight corners of the player's drawn bounds goes through something drawn.
/// The baseline is the same play read from the spot a bare chase camera would want (9 m behind,
/// 4 m up, no line-of-sight rule), so the difference is what the cameras' own care buys.
/// Figure: the counted frames over all levels (goal 0).
/// </summary>
public sealed class CameraBench : IBenchmark
{
    public string Name => "camera";

    const double Frame = 0.02;
    const float HiddenLimit = 0.5f;

    sealed class Tally
    {
        public int Frames, Inside, HiddenFrames, BareInside, BareHidden;
        public float LongestHidden;
        public string Worst = "";
    }

    public int Run(string[] args)
    {
        var clock = Stopwatch.StartNew();
        var inv = CultureInfo.InvariantCulture;
        int total = 0;
        foreach (var mode in GameModes.All)
        {
            var tally = new Tally();
            foreach (var row in mode.Rows)
            {
                var (won, where) = Play(mode.Scene, row.Level, row.Countdown, tally);
                if (!won) Console.WriteLine($"{mode.Scene} level {row.Level}: not won by the autopilot");
                if (where.Length > 0) Console.WriteLine($"  {mode.Scene} level {row.Level}: {where}");
            }
            Console.WriteLine(string.Create(inv,
                $"{mode.Scene}: {tally.Frames} frames, camera inside {tally.Inside}, hidden > {HiddenLimit} s {tally.HiddenFrames}, longest hidden {tally.LongestHidden:F2} s (bare chase camera: inside {tally.BareInside}, hidden {tally.BareHidden})"));
            total += tally.Inside + tally.HiddenFrames;
        }
        Console.WriteLine(string.Create(inv, $"checked in {clock.Elapsed.TotalSeconds:F1} s"));
        Console.WriteLine($"camera-blocked-frames: {total}");
        return 0;
    }

    static GameObject? PlayerOf(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.Tag == "Player") return t.GameObject;
        return null;
    }

    static bool IsPlayer(GameObject o) => PlayerOf(o) != null;

    // Never counted: the ground, snow and its scenery, guidance (markers, rings, destination
    // beacons, glows) and the player's own parts.
    static bool Counts(MeshRenderer r)
    {
        var o = r.GameObject;
        if (o.Tag == "snow" || o.Name == "Ground" || IsPlayer(o)) return false;
        if (r.GetComponentInParent<SnowField>() != null) return false;
        // A translucent glow (a beacon, a beam over a howling spot) is seen through.
        if (r.Emissive && r.Color.A < 1f) return false;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.Tag == "arrow") return false;
        return r.GetComponentInParent<DestinationPoint>() == null && r.GetComponentInParent<Checkpoint>() == null
            && r.GetComponentInParent<MyLookAt>() == null && r.GetComponentInParent<LookAtTargetController>() == null;
    }

    static (bool Won, string Where) Play(string scene, int level, float countdown, Tally tally)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = scene, Level = level, Autoplay = true });
        var host = new HeadlessHost(world, Frame);
        host.Step();
        host.Step();
        var drawn = new DrawnScene(world, Counts);
        var players = world.AllComponents<MeshRenderer>().Select(r => PlayerOf(r.GameObject)).OfType<GameObject>().Distinct().ToList();
        float hiddenFor = 0f, bareHiddenFor = 0f;
        int streak = 0, bareStreak = 0;
        string where = "";
        double limit = countdown + 30.0;
        while (host.Elapsed < limit && SessionReport.State is not (SessionState.Won or SessionState.Lost))
        {
            host.Step();
            var camera = Camera.Active(world);
            var player = players.FirstOrDefault(p => p.ActiveInHierarchy);
            if (camera == null || player == null) continue;
            drawn.Refresh();
            tally.Frames++;
            var bounds = PlayerBounds(player);
            Vector3 at = camera.Transform.Position;
            if (drawn.Holding(at) is { } inside)
            {
                tally.Inside++;
                if (where.Length == 0) where = string.Create(CultureInfo.InvariantCulture, $"camera inside {inside.GameObject.Name} at {at.X:F0},{at.Y:F0},{at.Z:F0}, {host.Elapsed:F1} s");
            }
            Count(Hidden(drawn, at, bounds), ref hiddenFor, ref streak, ref tally.HiddenFrames, tally);
            if (hiddenFor > HiddenLimit && where.Length == 0)
                where = string.Create(CultureInfo.InvariantCulture, $"player hidden by {drawn.Blocker(at, bounds.Center)?.GameObject.Name} from {at.X:F0},{at.Y:F0},{at.Z:F0}, {host.Elapsed:F1} s");

            // The baseline: where a chase camera with no care for its sight would stand.
            Vector3 back = player.Transform.Forward with { Y = 0f };
            back = back.LengthSquared() < 1e-6f ? -Vector3.UnitZ : -Vector3.Normalize(back);
            Vector3 bare = player.Transform.Position + back * 9f + Vector3.UnitY * 4f;
            if (drawn.Holding(bare) != null) tally.BareInside++;
            Count(Hidden(drawn, bare, bounds), ref bareHiddenFor, ref bareStreak, ref tally.BareHidden, null);
        }
        return (SessionReport.State == SessionState.Won, where);
    }

    // A hidden streak counts all its frames once it passes the limit.
    static void Count(bool hidden, ref float hiddenFor, ref int streak, ref int counted, Tally? longest)
    {
        if (!hidden)
        {
            hiddenFor = 0f;
            streak = 0;
            return;
        }
        hiddenFor += (float)Frame;
        streak++;
        if (longest != null && hiddenFor > longest.LongestHidden) longest.LongestHidden = hiddenFor;
        if (hiddenFor > HiddenLimit) counted += hiddenFor - (float)Frame <= HiddenLimit ? streak : 1;
    }

    static Bounds PlayerBounds(GameObject player)
    {
        Bounds? all = null;
        foreach (var r in player.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Visible || !r.GameObject.ActiveInHierarchy) continue;
            var b = new DrawnShape(r).Bounds;
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        return all ?? new Bounds(player.Transform.Position, player.Transform.Position + Vector3.One);
    }

    static bool Hidden(DrawnScene drawn, Vector3 camera, Bounds player)
    {
        if (!drawn.Blocked(camera, player.Center)) return false;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? player.Min.X : player.Max.X, (i & 2) == 0 ? player.Min.Y : player.Max.Y, (i & 4) == 0 ? player.Min.Z : player.Max.Z);
            if (!drawn.Blocked(camera, corner)) return false;
        }
        return true;
    }
}
