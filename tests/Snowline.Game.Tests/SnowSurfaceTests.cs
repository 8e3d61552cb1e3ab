/*
 * Checks the snow underfoot: the drag for a depth, what SnowSurface reports at a place, the berms
 * a blade leaves and the tracks wheels leave. Some tests boot a whole level with Boot and read the
 * surface it contains; others build a small scene, either a MiniSession with a hand-fed blade or
 * the tractor on a slab from Field. Time advances through a host or session step, and results are
 * read from the surface, the tracks and the visible renderers. GameConstants is static and carries
 * the hit count and percentage between the plow and the checks.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game.Tests;

/// <summary>The snow as the vehicles feel it: depth and its drag, berms, tracks.</summary>
public class SnowSurfaceTests
{
    /// <summary>
    /// Between rows the drag is interpolated: 0.46 lies (0.46 - 0.12) / (0.8 - 0.12) = 0.5 of the
    /// way from cover to band, so the drag is 0.03 + 0.5 * 0.07 = 0.065. Depths outside the table,
    /// negative ones included, take the nearest end row. Values are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]        // cleared road
    [InlineData(0.12f, 0.03f)]  // thin cover
    [InlineData(0.8f, 0.10f)]   // the band
    [InlineData(1.0f, 0.15f)]   // its deepest ridge
    [InlineData(0.46f, 0.065f)] // between cover and band: straight between the rows
    [InlineData(1.6f, 0.15f)]   // deeper than the table: held at its last row
    [InlineData(-0.1f, 0f)]
    public void Drag_by_depth_follows_the_table(float depth, float drag)
        => Assert.Equal(drag, SnowSurface.DragOf(depth), 3);

    /// <summary>
    /// The host steps once before the manager is looked up, and the lookup is assumed to succeed.
    /// With autoplay off nothing ploughs, so the snow stays as the level laid it.
    /// </summary>
    static (World World, GamePlayManager Gpm, HeadlessHost Host) Boot(int level, bool autoplay)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = level, Autoplay = autoplay });
        var host = new HeadlessHost(world);
        host.Step();
        return (world, world.FindObjectOfType<GamePlayManager>()!, host);
    }

    [Fact]
    public void A_level_reads_band_cleared_cover_and_bare_road_where_they_lie()
    {
        var (world, _, host) = Boot(1, autoplay: false);
        var surface = world.FindObjectOfType<SnowSurface>()!;
        // The index needs at least 101 pieces in level 1.
        var piece = world.FindAllWithTag("snow")[100];
        Vector3 at = piece.Transform.Position;
        var (kind, depth) = surface.At(at);
        Assert.Equal(SnowKind.Band, kind);
        // The depth over a piece is the height of its renderer, so the look of a piece and the
        // snow the vehicles feel cannot drift apart unnoticed.
        Assert.Equal(piece.GetComponent<MeshRenderer>()!.Size.Y, depth);
        Assert.InRange(depth, 0.56f, 0.8f);

        world.Destroy(piece);
        host.Step();
        // The place must read Cleared and not Bare, so the surface has to know that snow once lay
        // there even though the piece is gone.
        Assert.Equal((SnowKind.Cleared, 0f), surface.At(at));

        var cover = SnowCover.Boxes(1).OrderByDescending(b => b.Footprint.X * b.Footprint.Y).First();
        Assert.Equal((SnowKind.Cover, SnowCover.Height), surface.At(cover.Position));
        // Off the route's streets: bare.
        Assert.Equal((SnowKind.Bare, 0f), surface.At(new Vector3(-5000f, 0f, -5000f)));
    }

    [Fact]
    public void The_blade_rolls_what_it_clears_into_a_berm_on_its_trailing_side_that_nothing_counts()
    {
        // The plow and the berm builder share one blade but do separate jobs: the plow counts and
        // removes the piece, the builder turns its volume into a berm on the surface.
        var s = new MiniSession();
        var surface = new GameObject(s.World, "Snow").AddComponent<SnowSurface>();
        var blade = new GameObject(s.World, "Blade", s.Gpm.player.Transform) { Tag = "spike" };
        blade.Transform.LocalPosition = new Vector3(0f, 0.5f, 2.5f);
        var plow = blade.AddComponent<SnowPlow>();
        plow.gpm = s.Gpm;
        var berms = blade.AddComponent<BermBuilder>();
        berms.surface = surface;
        berms.bladeWidth = 3.4f;
        GameConstants.activeCharacter = 1;
        GameConstants.levelPercentage = 8;
        s.Step();

        float cleared = 0f;
        for (int k = 0; k < 12; k++)
        {
            var piece = s.Piece();
            ((BoxCollider)piece).Size = new Vector3(0.9f, 0.6f, 1.1f);
            // The renderer is 0.7 high while the collider is 0.6, so the test can tell which one
            // the volume comes from. It is the renderer: 0.9 * 1.1 * 0.7 = 0.693 a piece, about
            // 8.316 for twelve.
            var look = piece.GameObject.AddComponent<MeshRenderer>();
            look.Size = new Vector3(0.9f, 0.7f, 1.1f);
            cleared += 0.9f * 1.1f * 0.7f;
            // Both components get the contact before the step, while the piece and its renderer
            // still exist.
            Contacts.Enter(plow, piece);
            Contacts.Enter(berms, piece);
            s.Step();
        }

        // Counted once each, by the blade alone; the gauge shows the pieces, not the berm.
        Assert.Equal(12, GameConstants.hitCount);
        Assert.Equal(11f / 8f, s.Gpm.snowCountSlider.Value);
        // Only the bermShare fraction of the cleared volume ends up in the berm.
        Assert.Equal(cleared * surface.bermShare, surface.BermVolume, 3);
        Assert.Equal(1, surface.BermCount); // the blade stood still: one heap, grown
        var berm = Named(s.World, "Berm").Single();
        // A berm with the snow tag or a collider could touch the blade and be counted as a piece,
        // so it must have neither.
        Assert.NotEqual("snow", berm.Tag);
        Assert.Null(berm.GetComponent<Collider>());
        Assert.DoesNotContain(s.World.FindAllWithTag("snow"), o => !o.IsDestroyed);
        // On the right of the blade, past its end, low enough to drive over.
        Vector3 local = blade.Transform.InverseTransformPoint(berm.Transform.Position);
        // Positive local X is the blade's right, and half of the 3.4 width puts its end at 1.7.
        Assert.True(local.X > 3.4f / 2f, $"berm at {local}");
        float height = surface.At(berm.Transform.Position).Depth;
        Assert.InRange(height, 0.1f, surface.bermHighest);
        // 0.1 is the drag the table gives for a depth of 0.8, so a berm must slow a vehicle less
        // than the band does.
        Assert.True(SnowSurface.DragOf(height) < 0.1f);

        // What it keeps of the berm is in the state hash.
        ulong before = StateHash.Compute(s.World);
        surface.AddToBerm(berm.Transform.Position, Vector3.UnitZ, 0.01f);
        Assert.NotEqual(before, StateHash.Compute(s.World));
    }

    [Fact]
    public void Ploughing_a_level_leaves_berms_beside_the_lane_and_tracks_and_the_gauge_counts_only_pieces()
    {
        var (world, gpm, host) = Boot(1, autoplay: true);
        var surface = world.FindObjectOfType<SnowSurface>()!;
        var tracks = world.FindObjectOfType<SnowTracks>()!;
        int pieces = world.FindAllWithTag("snow").Length;
        host.RunFor(30);
        Assert.True(GameConstants.hitCount > 100);
        // Each hit must match exactly one removed piece. Berms left by the drive would upset this
        // sum if they carried the snow tag.
        Assert.Equal(pieces - GameConstants.hitCount, world.FindAllWithTag("snow").Count(o => !o.IsDestroyed));
        Assert.Equal((GameConstants.hitCount - 1) / 8f, gpm.snowCountSlider.Value);
        Assert.True(surface.BermCount > 10);
        Assert.True(tracks.Laid > 20);
        // The wheels follow the blade: wet lines on the cleared lane.
        Assert.True(tracks.LaidOn(SnowKind.Cleared) > 10, $"{tracks.LaidOn(SnowKind.Cleared)} of {tracks.Laid} on the cleared lane");

        // Every berm off the band's lane, none tagged or solid; the band's line is the route's.
        var line = LevelLayout.Line(1);
        // The route line runs down the middle of the band, so a berm centre closer than half the
        // band's width lies in the lane.
        float half = LevelLayout.Shape(1).BandWidth / 2f;
        foreach (var berm in Named(world, "Berm"))
        {
            Assert.NotEqual("snow", berm.Tag);
            Assert.Null(berm.GetComponentInChildren<Collider>());
            Assert.True(DistanceTo(line, berm.Transform.Position) > half, $"berm in the lane at {berm.Transform.Position}");
        }
    }

    // Laid ones only: the heaps kept for later wait hidden.
    static IEnumerable<GameObject> Named(World world, string name)
        => world.Objects.Where(o => o.Name == name && !o.IsDestroyed && o.GetComponent<MeshRenderer>() is { Visible: true });

    // On the ground: how far a point lies from a line.
    static float DistanceTo(IReadOnlyList<Vector3> line, Vector3 p)
    {
        // Height is dropped, so the result is a distance on the X-Z plane only.
        var q = new Vector2(p.X, p.Z);
        // A line with fewer than two points has no segment to measure, and this value is returned
        // unchanged.
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 a = new(line[i].X, line[i].Z), b = new(line[i + 1].X, line[i + 1].Z), d = b - a;
            // t is where the point falls along the segment, clamped so that the nearest spot stays
            // on it. From (0, 0) to (10, 0), the point (13, 4) gives t = 1.3, held at 1, and a
            // distance of 5. Segments shorter than 0.0001 count as their start point, which avoids
            // dividing by zero.
            float t = d.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(q - a, d) / d.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + d * t));
        }
        return best;
    }

    // A tractor on a flat slab, half of it under snow lying everywhere.
    static (World World, VehicleController Car, SnowSurface Surface, SnowTracks Tracks) Field()
    {
        // The constants are static, so values left by an earlier test are cleared before the
        // tractor is built.
        GameConstants.Reset();
        var world = new World();
        var ground = new GameObject(world, "Ground");
        // The slab is 1 thick, so a centre at -0.5 puts its top at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var (root, _) = VehicleBuilder.Tractor(world, null!);
        root.Transform.Position = new Vector3(0f, 0.05f, 0f);
        var car = root.GetComponent<VehicleController>()!;
        var snow = new GameObject(world, "Snow");
        var surface = snow.AddComponent<SnowSurface>();
        // Nothing has stepped when Field returns, so a test can still replace this depth before
        // the first frame.
        surface.everywhere = 0.3f;
        var tracks = snow.AddComponent<SnowTracks>();
        tracks.surface = surface;
        tracks.vehicles = [car];
        // The fading test is timed against this value; change both together.
        tracks.lifetime = 20f;
        return (world, car, surface, tracks);
    }

    [Fact]
    public void Every_wheel_that_rolls_through_snow_leaves_its_track_and_the_tracks_fade_and_go()
    {
        var (world, car, _, tracks) = Field();
        var host = new HeadlessHost(world);
        world.Input.SetAxis(InputState.Vertical, 1f);
        host.RunFor(4);
        world.Input.SetAxis(InputState.Vertical, -1f); // brakes
        host.RunFor(3, () => car.SpeedKmh < 1f);
        world.Input.SetAxis(InputState.Vertical, 0f);
        host.RunFor(1);

        var laid = world.AllComponents<MeshRenderer>().Where(r => r.GameObject.Name == "Track" && r.Visible).ToList();
        Assert.True(car.Transform.Position.Z > 10f, $"the tractor stands at {car.Transform.Position}, {laid.Count} tracks");
        // The component's own count must agree with the tracks that can be seen.
        Assert.Equal(tracks.Count, laid.Count);
        foreach (var w in car.wheels)
        {
            Vector3 mount = car.Transform.TransformPoint(w.localPosition);
            // The tractor drives straight along Z, so a track's X tells which side it belongs to,
            // and its exact width separates wheels of different widths on that side.
            var under = laid.Where(r => MathF.Abs(r.Transform.Position.X - mount.X) < 0.1f && r.Size.X == w.width).ToList();
            Assert.True(under.Count >= 2, $"{w.localPosition}: {under.Count} tracks");
            Assert.All(under, r => Assert.True(r.Transform.Position.Z < mount.Z + 0.5f)); // behind it, where it rolled
        }
        Color fresh = laid[0].Color;

        host.RunFor(10); // half its life: faded part of the way
        Assert.NotEqual(fresh, laid[0].Color);
        // Together with the 10 s before, this makes 22 s, more than the 20 s lifetime. The
        // renderers collected earlier must then be hidden, not merely dropped from the count.
        host.RunFor(12);
        Assert.Equal(0, tracks.Count);
        Assert.All(laid, r => Assert.False(r.Visible));
    }

    [Fact]
    public void The_engine_labours_lower_and_louder_pulling_through_deep_snow_and_runs_free_on_bare_road()
    {
        (float Pitch, float Volume, float Labour, float Speed) Drive(float snow)
        {
            // Each run gets a fresh field and the same eight seconds of full throttle, so snow
            // depth is the only difference between the results.
            var (world, car, surface, _) = Field();
            surface.everywhere = snow;
            // Field leaves the vehicle without this link; it is set here so that the surface's
            // depth reaches the car.
            car.ground = surface;
            var host = new HeadlessHost(world);
            world.Input.SetAxis(InputState.Vertical, 1f);
            host.RunFor(8);
            var hum = car.GetComponent<EngineHum>()!;
            return (hum.source.Pitch, hum.source.Volume, hum.Labour, car.SpeedKmh);
        }
        var bare = Drive(0f);
        var deep = Drive(1.0f);
        Assert.Equal(0f, bare.Labour);
        // A depth of 1.0 is the deepest row of the drag table, and labour is expected to be full
        // there.
        Assert.Equal(1f, deep.Labour, 2);
        Assert.True(deep.Speed < bare.Speed * 0.9f, $"{deep.Speed} km/h in deep snow, {bare.Speed} on bare road");
        Assert.True(deep.Pitch < bare.Pitch * 0.85f, $"pitch {deep.Pitch} in deep snow, {bare.Pitch} on bare road");
        Assert.True(deep.Volume > bare.Volume * 1.3f);
    }

    [Fact]
    public void On_bare_road_no_wheel_leaves_a_track()
    {
        var (world, _, surface, tracks) = Field();
        // Only the depth differs from the test that expects tracks: same slab, same wheels, same
        // four seconds of throttle.
        surface.everywhere = 0f;
        var host = new HeadlessHost(world);
        world.Input.SetAxis(InputState.Vertical, 1f);
        host.RunFor(4);
        Assert.Equal(0, tracks.Laid);
    }
}
