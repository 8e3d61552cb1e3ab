using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Lays a level's snow when its group is first switched on: one object per piece, tagged
/// "snow", with a static trigger box and a static white block that the renderer batches. A scene
/// therefore carries the snow of the level being played only. Beside the band it lays the level's
/// road cover: a few large, flat, greyer blocks with no collider and no tag, so the roads look
/// snowed in while only the band is ploughed and counted. Nothing here runs per frame.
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

    /// <summary>How many pieces it laid.</summary>
    public int Laid { get; private set; }

    protected override void Awake()
    {
        var pieces = LevelLayout.Snow(level);
        // A denser scene (benchmarks only) cuts each spot along its length into that many pieces.
        int cuts = Math.Max(1, GameBoot.Options.Density);
        foreach (var p in pieces)
        for (int cut = 0; cut < cuts; cut++)
        {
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
            look.Color = color;
            look.Static = true;
            // Exactly its spot: neighbours touch, so a band reads as one ridge without overlapping tops.
            look.Size = new Vector3(p.Footprint.X, depth, length);
            look.Offset = new Vector3(0f, depth / 2f, 0f);
            target?.pieces.Add(o);
        }
        Laid = pieces.Count * cuts;

        Stakes();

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
        }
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
