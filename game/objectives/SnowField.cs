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
    public Color color = new(0.93f, 0.95f, 0.98f);
    /// <summary>The cover beside the band: a little greyer and bluer, so the band and the ploughed lane stand out.</summary>
    public Color coverColor = new(0.68f, 0.71f, 0.77f);

    /// <summary>How many pieces it laid.</summary>
    public int Laid { get; private set; }

    protected override void Awake()
    {
        var pieces = LevelLayout.Snow(level);
        foreach (var p in pieces)
        {
            var o = new GameObject(World, "Snow", Transform) { Tag = "snow" };
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalRotation = Rotation.Euler(0f, p.Heading, 0f);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(p.Footprint.X, 0.6f, p.Footprint.Y);
            box.Center = new Vector3(0f, 0.3f, 0f);
            var look = o.AddComponent<MeshRenderer>();
            look.Shape = Shape.Box;
            look.Color = color;
            look.Static = true;
            // Exactly its spot: neighbours touch, so a band reads as one ridge without overlapping tops.
            look.Size = new Vector3(p.Footprint.X, 0.45f, p.Footprint.Y);
            look.Offset = new Vector3(0f, 0.225f, 0f);
            target?.pieces.Add(o);
        }
        Laid = pieces.Count;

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
}
