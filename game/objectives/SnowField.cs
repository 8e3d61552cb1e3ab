using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Lays a level's snow when its group is first switched on: one object per piece, tagged
/// "snow", with a static trigger box and a static white block that the renderer batches. A scene
/// therefore carries the snow of the level being played only. Nothing here runs per frame.
/// </summary>
public sealed class SnowField : Component
{
    public int level;
    /// <summary>Gets every piece laid, to lead the markers to what is left.</summary>
    public RemainingSnowTarget? target;
    public Color color = new(0.93f, 0.95f, 0.98f);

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
    }
}
