using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Lays a level's snow when its group is first switched on: one object per piece, tagged
/// "snow", with a static trigger box and a static white block that the renderer batches; the
/// blocks rise and fall a little along the band, so its top reads as soft drifted snow. A scene
/// therefore carries the snow of the level being played only. Beside the band it lays the level's
/// road cover: a few large, flat, greyer blocks with no collider and no tag, so the roads look
/// snowed in while only the band is ploughed and counted. Under the band lies the lane it leaves:
/// dark wet asphalt with thin leftovers along its edges, seen once the pieces over it are gone.
/// It gives the level a <see cref="SnowSurface"/> (how deep the snow is where, and the berms) and
/// <see cref="SnowTracks"/> for the vehicles it is given. Nothing here runs per frame.
/// </summary>
public sealed class SnowField : Component
{
    public int level;
    /// <summary>Gets every piece laid, to lead the markers to what is left.</summary>
    public RemainingSnowTarget? target;
    /// <summary>The band that counts: bright, deep and edged with stakes, unlike the trodden cover beside it.</summary>
    public Color color = new(1f, 1f, 1f);
    public float depth = 0.8f;
    /// <summary>The cover beside the band: grey trodden slush, so the band and the ploughed lane stand out.</summary>
    public Color coverColor = new(0.55f, 0.58f, 0.64f);
    /// <summary>Orange snow stakes mark the band's edges every this many metres.</summary>
    public float stakeSpacing = 9f;
    public static readonly Color StakeColor = new(1f, 0.45f, 0.05f);
    /// <summary>The ploughed lane: asphalt darkened by melt.</summary>
    public static readonly Color WetColor = new(0.13f, 0.14f, 0.16f);
    public static readonly Color LeftoverColor = new(0.8f, 0.83f, 0.88f);
    /// <summary>Height of the wet lane's top over the ground, metres (over the road's paint).</summary>
    public const float WetTop = 0.03f;
    /// <summary>The vehicles whose wheels feel the snow and leave tracks, and whose blades build berms.</summary>
    public GameObject[] vehicles = [];

    /// <summary>How many pieces it laid.</summary>
    public int Laid { get; private set; }

    protected override void Awake()
    {
        var surface = GameObject.AddComponent<SnowSurface>();
        var pieces = LevelLayout.Snow(level);
        // A denser scene (benchmarks only) cuts each spot along its length into that many pieces.
        int cuts = Math.Max(1, GameBoot.Options.Density);
        foreach (var p in pieces)
        for (int cut = 0; cut < cuts; cut++)
        {
            float rise = depth * Drift(p);
            var o = new GameObject(World, "Snow", Transform) { Tag = "snow" };
            var turn = Rotation.Euler(0f, p.Heading, 0f);
            float length = p.Footprint.Y / cuts;
            o.Transform.LocalPosition = cuts == 1 ? p.Position : p.Position + Vector3.Transform(new Vector3(0f, 0f, (cut - (cuts - 1) / 2f) * length), turn);
            o.Transform.LocalRotation = turn;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(p.Footprint.X, 0.6f, length);
            box.Center = new Vector3(0f, 0.3f, 0f);
            var look = o.AddComponent<MeshRenderer>();
            look.Shape = Shape.Box;
            // A little darker where it dips, so the drifts read under flat light.
            look.Color = color.Scale(0.93f + 0.07f * rise / depth);
            look.Static = true;
            // Exactly its spot: neighbours touch, so a band reads as one ridge without overlapping tops.
            look.Size = new Vector3(p.Footprint.X, rise, length);
            look.Offset = new Vector3(0f, rise / 2f, 0f);
            target?.pieces.Add(o);
            surface.AddPiece(o, o.Transform.Position, p.Heading, new Vector2(p.Footprint.X, length), rise);
        }
        Laid = pieces.Count * cuts;

        Stakes();
        if (level == GameConstants.activeLevel) Lane();

        // Laid after the pieces, so that the pieces are made exactly as before.
        var cover = new GameObject(World, "Snow Cover", Transform);
        foreach (var b in SnowCover.Boxes(level))
        {
            var o = new GameObject(World, "Cover", cover.Transform);
            o.Transform.LocalPosition = b.Position;
            if (b.Heading != 0f) o.Transform.LocalRotation = Rotation.Euler(0f, b.Heading, 0f);
            var look = o.AddComponent<MeshRenderer>();
            look.Shape = Shape.Box;
            look.Color = coverColor;
            look.Static = true;
            look.Size = new Vector3(b.Footprint.X, SnowCover.Height, b.Footprint.Y);
            look.Offset = new Vector3(0f, SnowCover.Height / 2f, 0f);
            surface.AddCover(b.Position, b.Heading, b.Footprint, SnowCover.Height);
        }

        if (level == GameConstants.activeLevel && LevelLayout.Shape(level).IsSnowLevel)
            surface.PrepareBerms((int)(new RouteLine(LevelLayout.Line(level)).Length / surface.bermCell * 1.3f) + 16);

        var tracks = GameObject.AddComponent<SnowTracks>();
        tracks.surface = surface;
        tracks.coverColor = coverColor;
        tracks.wetColor = WetColor;
        var controllers = new List<VehicleController>();
        foreach (var v in vehicles)
        {
            if (v.GetComponent<VehicleController>() is not { } c) continue;
            c.ground = surface;
            controllers.Add(c);
            if (v.Transform.Find("Blade")?.GameObject.GetComponent<BermBuilder>() is { } berms) berms.surface = surface;
        }
        tracks.vehicles = [.. controllers];
    }

    /// <summary>
    /// How high the band stands, as a share of its full depth (0.7..1): long soft drifts along the
    /// line, a step lower on the band's edges. A row stands at one height and the heights come in
    /// a few steps, so neighbours match and the renderer merges long runs of them.
    /// </summary>
    public static float Drift(LevelLayout.Piece p)
    {
        float s = p.Along;
        float n = 0.6f * MathF.Sin(s * 0.13f) + 0.4f * MathF.Sin(s * 0.051f + 1.3f); // −1..1
        int step = (int)MathF.Round((n + 1f) * 1.5f) - (p.Edge ? 1 : 0); // 0..3, edges a step down
        return 0.7f + 0.1f * Math.Clamp(step, 0, 3);
    }

    // The lane the band leaves behind: wet asphalt the width of the band, and a thin rim of snow
    // the blade's ends leave along both edges. Straight runs are one flat block each; along a
    // curve, a block a sample. Hidden under the pieces until they are cleared.
    void Lane()
    {
        var shape = LevelLayout.Shape(level);
        // From where the first row lies: the start is clear road that was never under snow.
        var full = LevelLayout.Line(level);
        var route = new RouteLine(full);
        float begin = MathF.Max(0f, LevelLayout.StartGap - 0.6f);
        var line = new List<Vector3> { route.PointAt(begin) };
        float along = 0f;
        for (int i = 1; i < full.Count; i++)
        {
            along += Vector3.Distance(full[i - 1], full[i]);
            if (along > begin + 1e-3f) line.Add(full[i]);
        }
        if (line.Count < 2) return;
        var lane = new GameObject(World, "Lane", Transform);
        float width = shape.BandWidth, rim = 0.28f;
        int from = 0;
        for (int i = 1; i < line.Count; i++)
        {
            bool last = i == line.Count - 1;
            Vector3 d0 = line[from + 1] - line[from], d1 = line[i] - line[i - 1];
            bool straight = d0.LengthSquared() > 1e-8f && d1.LengthSquared() > 1e-8f && Vector3.Dot(Vector3.Normalize(d0), Vector3.Normalize(d1)) > 0.9999f;
            if (straight && !last) continue;
            int to = straight ? i : i - 1;
            if (to > from) Strip(lane.Transform, line[from], line[to], width, rim);
            from = to;
            if (last && to < i) Strip(lane.Transform, line[to], line[i], width, rim);
        }
    }

    void Strip(Transform parent, Vector3 a, Vector3 b, float width, float rim)
    {
        Vector3 d = (b - a) with { Y = 0f };
        float length = d.Length();
        if (length < 1e-3f) return;
        d /= length;
        Vector3 right = new(d.Z, 0f, -d.X);
        Vector3 mid = ((a + b) / 2f) with { Y = TownMap.GroundY };
        float heading = Rotation.Heading(d);
        // A little longer than its stretch, so the blocks along a curve meet without gaps.
        float along = length + 0.3f;
        Flat("Wet", parent, mid with { Y = TownMap.GroundY + WetTop }, heading, new Vector2(width, along), WetColor);
        foreach (float side in new[] { -1f, 1f })
            Flat("Leftover", parent, (mid + right * (side * (width / 2f - rim / 2f))) with { Y = TownMap.GroundY + WetTop + 0.01f }, heading,
                new Vector2(rim, along), LeftoverColor);
    }

    // Flat shapes: two triangles each, for the rasteriser.
    void Flat(string name, Transform parent, Vector3 at, float heading, Vector2 size, Color look)
    {
        var o = new GameObject(World, name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.Euler(0f, heading, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = Shape.Plane;
        r.Color = look;
        r.Static = true;
        r.Size = new Vector3(size.X, 0f, size.Y);
    }

    // Poles on both edges of the band along its whole route, as roadside snow stakes: the band
    // reads from afar, and where it turns. Scenery: no collider, they stay when the snow is gone.
    void Stakes()
    {
        var shape = LevelLayout.Shape(level);
        // Only the level being played: the others' groups stay switched off all session.
        if (!shape.IsSnowLevel || level != GameConstants.activeLevel) return;
        var line = new RouteLine(LevelLayout.Line(level));
        var stakes = new GameObject(World, "Stakes", Transform);
        float half = shape.BandWidth / 2f + 1f; // clear of the blade, which is wider than the band
        for (float s = LevelLayout.StartGap; s <= line.Length - 0.5f; s += stakeSpacing)
        {
            Vector3 p = line.PointAt(s), d = line.DirectionAt(s);
            Vector3 right = new(d.Z, 0f, -d.X);
            foreach (float side in new[] { -1f, 1f })
            {
                var o = new GameObject(World, "Stake", stakes.Transform);
                o.Transform.Position = (p + right * (half * side)) with { Y = TownMap.GroundY };
                var r = o.AddComponent<MeshRenderer>();
                r.Shape = Shape.Cylinder;
                r.Color = StakeColor;
                r.Static = true;
                r.Emissive = true; // they glow a little, to read in the falling snow
                r.Size = new Vector3(0.14f, 1.6f, 0.14f);
                r.Offset = new Vector3(0f, 0.8f, 0f);
            }
        }
    }
}
