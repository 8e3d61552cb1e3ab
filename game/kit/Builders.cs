using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;
using ShapeKind = Snowline.Engine.Shape;
using UIButton = Snowline.Engine.Button;
using UIImage = Snowline.Engine.Image;
using UILabel = Snowline.Engine.Label;

namespace Snowline.Game;

/// <summary>
/// The kit every scene is built from: the levels, the menus, the demonstration scene and the
/// benchmarks. In the world: shapes, boxes, snowy ground, roads, buildings, trees, lamps, the sun
/// and snowfall. On a canvas (laid out in the 1920×1080 reference space, by anchors): elements,
/// images, covers, panels, buttons and texts.
/// One sizing rule: a shape's size is its renderer's <see cref="MeshRenderer.Size"/>; builders
/// leave every transform's scale at 1, so children are never stretched by their parent.
/// Everything that never moves is marked static, so the renderer can batch it.
/// </summary>
public static class Builders
{
    public static readonly Color Asphalt = new(0.2f, 0.21f, 0.23f);
    public static readonly Color Snow = new(0.93f, 0.95f, 0.98f);
    public static readonly Color RoadLine = new(0.95f, 0.8f, 0.25f);
    public static readonly Color Bark = new(0.4f, 0.27f, 0.16f);
    public static readonly Color Needles = new(0.12f, 0.38f, 0.22f);
    public static readonly Color PanelColor = Color.Hex("#14202efa");
    public static readonly Color PanelOutline = Color.Hex("#8fb8e0aa");
    public static readonly Color ButtonColor = new(0.2f, 0.55f, 0.9f);
    public static readonly Color Dim = Color.Hex("#050a10b3");

    // ------------------------------------------------------------ world

    /// <summary>A shape of one colour and no collider (decoration); <paramref name="position"/> is local to the parent.</summary>
    public static GameObject Shape(World world, string name, Transform? parent, ShapeKind kind, Vector3 position, Vector3 size, Color color,
        bool isStatic = true, bool emissive = false)
    {
        var o = new GameObject(world, name, parent);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = kind;
        r.Color = color;
        r.Size = size;
        r.Static = isStatic;
        r.Emissive = emissive;
        return o;
    }

    /// <summary>A box of one colour; with <paramref name="solid"/> it also blocks vehicles.</summary>
    public static GameObject Box(World world, string name, Transform? parent, Vector3 position, Vector3 size, Color color,
        bool solid = false, bool isStatic = true, float heading = 0f)
    {
        var o = Shape(world, name, parent, ShapeKind.Box, position, size, color, isStatic);
        if (heading != 0f) o.Transform.LocalRotation = Rotation.Euler(0f, heading, 0f);
        if (solid) o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Snowy ground: a solid slab whose top is at <paramref name="centre"/>.Y.</summary>
    public static GameObject SnowGround(World world, Transform? parent, string name, Vector3 centre, Vector2 size)
    {
        var extent = new Vector3(size.X, GroundThickness, size.Y);
        return Box(world, name, parent, centre - new Vector3(0f, GroundThickness / 2f, 0f), extent, Snow, solid: true);
    }

    const float GroundThickness = 1f;

    /// <summary>
    /// Snowy ground with paving laid on it for good (streets and crossings, as rectangles in x and
    /// z): one solid slab, whose snow is drawn only around the paving, as flat pieces. None of the
    /// ground under a street ever shows, and a CPU rasteriser would pay for every pixel of it.
    /// </summary>
    public static GameObject SnowGround(World world, Transform? parent, string name, Vector3 centre, Vector2 size,
        IReadOnlyList<(Vector2 Min, Vector2 Max)> paved)
    {
        var o = new GameObject(world, name, parent);
        o.Transform.LocalPosition = centre - new Vector3(0f, GroundThickness / 2f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(size.X, GroundThickness, size.Y);
        var middle = new Vector2(centre.X, centre.Z);
        foreach (var (min, max) in SnowAround(middle - size / 2f, middle + size / 2f, paved))
        {
            Vector2 mid = (min + max) / 2f - middle;
            Shape(world, name, o.Transform, ShapeKind.Plane, new Vector3(mid.X, GroundThickness / 2f, mid.Y), new Vector3(max.X - min.X, 0f, max.Y - min.Y), Snow);
        }
        return o;
    }

    /// <summary>How far a piece of snow reaches under its neighbours and the paving.</summary>
    internal const float SnowOverlap = 0.05f;

    /// <summary>
    /// The pieces of snow of a ground from <paramref name="min"/> to <paramref name="max"/> (x, z)
    /// around its paving: the open cells of a grid over the paving's edges. Each reaches
    /// <see cref="SnowOverlap"/> under what it borders, so no seam between two pieces, or between
    /// a piece and a kerb, can open on screen; the ground's outer edge stays where it is.
    /// </summary>
    internal static List<(Vector2 Min, Vector2 Max)> SnowAround(Vector2 min, Vector2 max, IReadOnlyList<(Vector2 Min, Vector2 Max)> paved)
    {
        var xs = Cuts(min.X, max.X, paved.SelectMany(r => new[] { r.Min.X, r.Max.X }));
        var zs = Cuts(min.Y, max.Y, paved.SelectMany(r => new[] { r.Min.Y, r.Max.Y }));
        var pieces = new List<(Vector2, Vector2)>();
        for (int i = 0; i + 1 < xs.Count; i++)
        for (int j = 0; j + 1 < zs.Count; j++)
        {
            Vector2 a = new(xs[i], zs[j]), b = new(xs[i + 1], zs[j + 1]), mid = (a + b) / 2f;
            if (paved.Any(r => mid.X > r.Min.X && mid.X < r.Max.X && mid.Y > r.Min.Y && mid.Y < r.Max.Y)) continue;
            pieces.Add((Vector2.Max(min, a - new Vector2(SnowOverlap)), Vector2.Min(max, b + new Vector2(SnowOverlap))));
        }
        return pieces;

        static List<float> Cuts(float from, float to, IEnumerable<float> edges)
            => [.. edges.Where(e => e > from && e < to).Append(from).Append(to).Distinct().Order()];
    }

    /// <summary>The asphalt of a road segment (lying on the ground, no collider: vehicles drive on the ground slab).</summary>
    public static GameObject Road(World world, Transform? parent, RoadSegment segment, bool centreLine = true)
    {
        var o = Box(world, "Road " + segment.Id, parent, segment.Centre + new Vector3(0f, 0.01f, 0f), new Vector3(segment.Width, 0.02f, segment.Length),
            Asphalt, heading: segment.Heading);
        if (centreLine)
            Shape(world, "Line", o.Transform, ShapeKind.Box, new Vector3(0f, 0.012f, 0f), new Vector3(0.25f, 0.004f, segment.Length - 2f), RoadLine);
        return o;
    }

    /// <summary>A crossing's asphalt square.</summary>
    public static GameObject CrossingSquare(World world, Transform? parent, Crossing c)
        => Shape(world, "Crossing " + c.Id, parent, ShapeKind.Box, c.Centre + new Vector3(0f, 0.01f, 0f), new Vector3(c.Size, 0.02f, c.Size), Asphalt);

    /// <summary>A solid building standing on its footprint centre, with a snowy roof and bands of windows.</summary>
    public static GameObject Building(World world, Transform? parent, string name, Vector3 footprintCentre, Vector3 size, Color color,
        float heading = 0f)
    {
        var o = Box(world, name, parent, footprintCentre + new Vector3(0f, size.Y / 2f, 0f), size, color, solid: true, heading: heading);
        Shape(world, "Roof", o.Transform, ShapeKind.Box, new Vector3(0f, size.Y / 2f + 0.2f, 0f), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), Snow);
        // A band of windows on each long side reads as a building from the street.
        Color glass = new(0.55f, 0.7f, 0.85f);
        for (float y = 2.2f; y < size.Y - 1f; y += 3.2f)
        {
            Shape(world, "Windows", o.Transform, ShapeKind.Box, new Vector3(0f, y - size.Y / 2f, 0f),
                new Vector3(size.X + 0.06f, 1.2f, size.Z * 0.8f), glass);
            if (y > 12f) break; // tall buildings: a few bands are enough
        }
        return o;
    }

    /// <summary>A snowy fir standing at <paramref name="position"/>: a solid trunk and two cones of needles.</summary>
    public static GameObject Tree(World world, Transform? parent, Vector3 position, float height = 6f)
    {
        var o = new GameObject(world, "Tree", parent);
        o.Transform.LocalPosition = position;
        var trunk = o.AddComponent<MeshRenderer>();
        trunk.Shape = ShapeKind.Cylinder;
        trunk.Color = Bark;
        trunk.Size = new Vector3(0.5f, height * 0.3f, 0.5f);
        trunk.Offset = new Vector3(0f, height * 0.15f, 0f);
        trunk.Static = true;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.6f, height * 0.5f, 0.6f);
        c.Center = new Vector3(0f, height * 0.25f, 0f);
        var needles = Shape(world, "Needles", o.Transform, ShapeKind.Cone, new Vector3(0f, height * 0.55f, 0f), new Vector3(height * 0.5f, height * 0.7f, height * 0.5f), Needles);
        // The needles stop the chase camera, not the vehicles: a camera swung into a tree top
        // would fill the screen with green.
        Sight.SetUp(world.Physics);
        needles.Layer = Sight.ViewBlockerLayer;
        var top = needles.AddComponent<BoxCollider>();
        top.Size = new Vector3(height * 0.35f, height * 0.5f, height * 0.35f);
        Shape(world, "Snowcap", o.Transform, ShapeKind.Cone, new Vector3(0f, height * 0.82f, 0f), new Vector3(height * 0.28f, height * 0.3f, height * 0.28f), Snow);
        // A denser scene (benchmarks only): more firs beside it, to be seen, not to stop anything.
        for (int k = 1; k < GameBoot.Options.Density; k++)
        {
            var beside = new GameObject(world, "Tree", o.Transform);
            beside.Transform.LocalPosition = new Vector3((k % 2 == 1 ? 1f : -1f) * 2.5f * ((k + 1) / 2), 0f, 1.5f);
            Shape(world, "Trunk", beside.Transform, ShapeKind.Cylinder, new Vector3(0f, height * 0.15f, 0f), new Vector3(0.5f, height * 0.3f, 0.5f), Bark);
            Shape(world, "Needles", beside.Transform, ShapeKind.Cone, new Vector3(0f, height * 0.55f, 0f), new Vector3(height * 0.5f, height * 0.7f, height * 0.5f), Needles);
            Shape(world, "Snowcap", beside.Transform, ShapeKind.Cone, new Vector3(0f, height * 0.82f, 0f), new Vector3(height * 0.28f, height * 0.3f, height * 0.28f), Snow);
        }
        return o;
    }

    /// <summary>A street lamp with a glowing head, leaning over the road at <paramref name="heading"/>.</summary>
    public static GameObject Lamp(World world, Transform? parent, Vector3 position, float heading = 0f)
    {
        var o = new GameObject(world, "Lamp", parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Rotation.Euler(0f, heading, 0f);
        var post = o.AddComponent<MeshRenderer>();
        post.Shape = ShapeKind.Cylinder;
        post.Color = new Color(0.18f, 0.2f, 0.24f);
        post.Size = new Vector3(0.22f, 5f, 0.22f);
        post.Offset = new Vector3(0f, 2.5f, 0f);
        post.Static = true;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.3f, 5f, 0.3f);
        c.Center = new Vector3(0f, 2.5f, 0f);
        Shape(world, "Light", o.Transform, ShapeKind.Box, new Vector3(0f, 5f, 0.6f), new Vector3(0.5f, 0.25f, 1.4f), new Color(1f, 0.9f, 0.6f), emissive: true);
        return o;
    }

    /// <summary>The sun: a directional light from high in the south-west, with the sky's ambient light.</summary>
    public static Light Sun(World world, float intensity = 1f, Color? ambient = null)
    {
        var sun = new GameObject(world, "Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = intensity;
        light.Ambient = ambient ?? new Color(0.5f, 0.55f, 0.63f);
        return light;
    }

    /// <summary>Falling snow round the camera, wherever it goes: <paramref name="rate"/> flakes a second in a box of <paramref name="volume"/>.</summary>
    public static ParticleEmitter Snowfall(World world, Transform? parent, float rate = 120f, Vector3? volume = null)
    {
        var o = new GameObject(world, "Snowfall", parent);
        var flakes = o.AddComponent<ParticleEmitter>();
        flakes.FollowCamera = true;
        flakes.Volume = volume ?? new Vector3(40f, 20f, 40f);
        flakes.Rate = rate;
        flakes.Lifetime = 4f;
        flakes.Speed = 0.3f;
        flakes.Gravity = 0.8f;
        flakes.Size = 0.08f;
        flakes.Spread = 180f;
        return flakes;
    }

    // ------------------------------------------------------------ UI

    /// <summary>A canvas root; higher sort orders draw on top.</summary>
    public static GameObject Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var o = new GameObject(world, name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A UI element placed by anchor, offset and size (see <see cref="RectTransform.At"/>).</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchor, float x, float y, float width, float height)
    {
        var o = new GameObject(parent.GameObject.World, name, parent);
        o.AddComponent<RectTransform>().At(anchor, x, y, width, height);
        return o;
    }

    /// <summary>An image placed like <see cref="Element"/>, of one colour, with rounded corners when asked.</summary>
    public static UIImage Image(Transform parent, string name, Vector2 anchor, float x, float y, float width, float height,
        Color color, float cornerRadius = 0f)
    {
        var result = Element(parent, name, anchor, x, y, width, height).AddComponent<UIImage>();
        result.Color = color;
        result.CornerRadius = cornerRadius;
        return result;
    }

    /// <summary>An element over the whole parent; with a colour it also stops the pointer from reaching what lies below.</summary>
    public static GameObject Cover(Transform parent, string name, Color? color = null)
    {
        var o = new GameObject(parent.GameObject.World, name, parent);
        o.AddComponent<RectTransform>().Stretch();
        if (color is Color c) o.AddComponent<UIImage>().Color = c;
        return o;
    }

    /// <summary>
    /// A panel: a dimmed full-screen backdrop (which stops clicks reaching what lies below) with a
    /// centred card of the given size and a title. Its content goes on the card (<see cref="CardOf"/>).
    /// </summary>
    public static GameObject Panel(Transform parent, string name, string title, float width = 900f, float height = 620f, bool active = false)
    {
        var o = Cover(parent, name, Dim);
        var card = Image(o.Transform, "Card", RectTransform.Anchors.Center, 0, 0, width, height, PanelColor, 36f);
        card.Outline = PanelOutline;
        if (title.Length > 0) Text(card.Transform, "Title", title, RectTransform.Anchors.Top, 0, 50, width - 80, 90, 64f);
        o.SetActive(active);
        return o;
    }

    /// <summary>The card of a panel made by <see cref="Panel"/>.</summary>
    public static Transform CardOf(GameObject panelObject) => panelObject.Transform.Find("Card") ?? panelObject.Transform;

    /// <summary>A rounded, outlined button with a centred caption; bind its operations on the result.</summary>
    public static UIButton Button(Transform parent, string name, string caption, Vector2 anchor, float x, float y,
        float width = 340f, float height = 110f, Color? color = null, float fontSize = 44f)
    {
        var image = Image(parent, name, anchor, x, y, width, height, color ?? ButtonColor, MathF.Min(width, height) * 0.3f);
        image.Outline = Color.White.WithAlpha(0.55f);
        var o = image.GameObject;
        var b = o.AddComponent<UIButton>();
        if (caption.Length > 0)
        {
            var text = new GameObject(o.World, "Text", o.Transform);
            text.AddComponent<RectTransform>().Stretch(12, 4, 12, 4);
            var label = text.AddComponent<UILabel>();
            label.Text = caption;
            label.FontSize = fontSize;
            label.Color = Color.White;
            label.Shadow = true;
        }
        return b;
    }

    /// <summary>A text, with a shadow that keeps it readable over snow and sky alike.</summary>
    public static UILabel Text(Transform parent, string name, string text, Vector2 anchor, float x, float y, float width, float height,
        float fontSize = 40f, Color? color = null, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var l = Element(parent, name, anchor, x, y, width, height).AddComponent<UILabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Color.White;
        l.Align = align;
        l.Wrap = wrap;
        l.Shadow = true;
        return l;
    }

    /// <summary>A hold-to-act control: its press and release call the "…Down" and "…Up" operations of the target.</summary>
    public static Button Hold(Button b, Component target, string operation)
    {
        b.BindDown(target, operation + "Down");
        b.BindUp(target, operation + "Up");
        return b;
    }
}
