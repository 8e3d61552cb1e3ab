using System.Numerics;
using Snowline.Engine;
using UIButton = Snowline.Engine.Button;
using UILabel = Snowline.Engine.Label;

namespace Snowline.Game;

/// <summary>
/// Small builders that scenes are made of: ground, roads, buildings, trees and lamps in the world;
/// panels, buttons and labels on a canvas. Everything that never moves is marked static so the
/// renderer can batch it. Scenes of every author may use these; their signatures stay as they are.
/// </summary>
public static class Builders
{
    public static readonly Color Asphalt = new(0.2f, 0.21f, 0.23f);
    public static readonly Color Snow = new(0.93f, 0.95f, 0.98f);
    public static readonly Color RoadLine = new(0.95f, 0.8f, 0.25f);
    public static readonly Color PanelColor = new(0.1f, 0.14f, 0.22f, 0.94f);
    public static readonly Color ButtonColor = new(0.2f, 0.55f, 0.9f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>A box with one colour; with <paramref name="solid"/> it also blocks vehicles.</summary>
    public static GameObject box(World world, string name, Transform? parent, Vector3 position, Vector3 size, Color color,
        bool solid = false, bool isStatic = true, float heading = 0f)
    {
        var o = new GameObject(world, name, parent);
        o.Transform.LocalPosition = position;
        if (heading != 0f) o.Transform.LocalRotation = Rotation.Euler(0f, heading, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = Shape.Box;
        r.Color = color;
        r.Size = size;
        r.Static = isStatic;
        if (solid) o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A shape without a collider (decoration).</summary>
    public static GameObject shape(World world, string name, Transform? parent, Shape kind, Vector3 position, Vector3 size, Color color,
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

    /// <summary>Snowy ground: a solid slab whose top is at <paramref name="centre"/>.Y.</summary>
    public static GameObject snowField(World world, Transform? parent, string name, Vector3 centre, Vector2 size)
    {
        const float thickness = 1f;
        var o = new GameObject(world, name, parent);
        o.Transform.LocalPosition = centre - new Vector3(0f, thickness / 2f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Color = Snow;
        r.Size = new Vector3(size.X, thickness, size.Y);
        r.Static = true;
        o.AddComponent<BoxCollider>().Size = new Vector3(size.X, thickness, size.Y);
        return o;
    }

    /// <summary>The asphalt of a road segment (lying on the ground, no collider: vehicles drive on the ground slab).</summary>
    public static GameObject road(World world, Transform? parent, RoadSegment segment, bool centreLine = true)
    {
        var o = new GameObject(world, "Road " + segment.Id, parent);
        o.Transform.LocalPosition = segment.Centre + new Vector3(0f, 0.01f, 0f);
        o.Transform.LocalRotation = Rotation.Euler(0f, segment.Heading, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Color = Asphalt;
        r.Size = new Vector3(segment.Width, 0.02f, segment.Length);
        r.Static = true;
        if (centreLine)
            shape(world, "Line", o.Transform, Shape.Box, new Vector3(0f, 0.012f, 0f), new Vector3(0.25f, 0.004f, segment.Length - 2f), RoadLine);
        return o;
    }

    /// <summary>A crossing's asphalt square.</summary>
    public static GameObject crossing(World world, Transform? parent, Crossing c)
        => shape(world, "Crossing " + c.Id, parent, Shape.Box, c.Centre + new Vector3(0f, 0.01f, 0f), new Vector3(c.Size, 0.02f, c.Size), Asphalt);

    /// <summary>A solid building standing on its footprint centre, with a snowy roof.</summary>
    public static GameObject building(World world, Transform? parent, string name, Vector3 footprintCentre, Vector3 size, Color color,
        float heading = 0f)
    {
        var o = box(world, name, parent, footprintCentre + new Vector3(0f, size.Y / 2f, 0f), size, color, solid: true, heading: heading);
        shape(world, "Roof", o.Transform, Shape.Box, new Vector3(0f, size.Y / 2f + 0.2f, 0f), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), Snow);
        // A band of windows on each long side reads as a building from the street.
        Color glass = new(0.55f, 0.7f, 0.85f);
        for (float y = 2.2f; y < size.Y - 1f; y += 3.2f)
        {
            shape(world, "Windows", o.Transform, Shape.Box, new Vector3(0f, y - size.Y / 2f, 0f),
                new Vector3(size.X + 0.06f, 1.2f, size.Z * 0.8f), glass);
            if (y > 12f) break; // tall buildings: a few bands are enough
        }
        return o;
    }

    /// <summary>A snowy fir: a solid trunk and two cones of needles.</summary>
    public static GameObject tree(World world, Transform? parent, Vector3 position, float height = 6f)
    {
        var o = new GameObject(world, "Tree", parent);
        o.Transform.LocalPosition = position;
        var trunk = o.AddComponent<MeshRenderer>();
        trunk.Shape = Shape.Cylinder;
        trunk.Color = new Color(0.4f, 0.27f, 0.16f);
        trunk.Size = new Vector3(0.5f, height * 0.3f, 0.5f);
        trunk.Offset = new Vector3(0f, height * 0.15f, 0f);
        trunk.Static = true;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.6f, height * 0.5f, 0.6f);
        c.Center = new Vector3(0f, height * 0.25f, 0f);
        shape(world, "Needles", o.Transform, Shape.Cone, new Vector3(0f, height * 0.55f, 0f), new Vector3(height * 0.5f, height * 0.7f, height * 0.5f), new Color(0.12f, 0.38f, 0.22f));
        shape(world, "Snowcap", o.Transform, Shape.Cone, new Vector3(0f, height * 0.82f, 0f), new Vector3(height * 0.28f, height * 0.3f, height * 0.28f), Snow);
        return o;
    }

    /// <summary>A street lamp with a glowing head, leaning over the road at <paramref name="heading"/>.</summary>
    public static GameObject lamp(World world, Transform? parent, Vector3 position, float heading = 0f)
    {
        var o = new GameObject(world, "Lamp", parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Rotation.Euler(0f, heading, 0f);
        var post = o.AddComponent<MeshRenderer>();
        post.Shape = Shape.Cylinder;
        post.Color = new Color(0.18f, 0.2f, 0.24f);
        post.Size = new Vector3(0.22f, 5f, 0.22f);
        post.Offset = new Vector3(0f, 2.5f, 0f);
        post.Static = true;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.3f, 5f, 0.3f);
        c.Center = new Vector3(0f, 2.5f, 0f);
        shape(world, "Light", o.Transform, Shape.Box, new Vector3(0f, 5f, 0.6f), new Vector3(0.5f, 0.25f, 1.4f), new Color(1f, 0.9f, 0.6f), emissive: true);
        return o;
    }

    /// <summary>Snow falling around a camera wherever it goes.</summary>
    public static ParticleEmitter snowfall(World world, Transform camera, float rate)
    {
        var flakes = new GameObject(world, "Snowfall", camera).AddComponent<ParticleEmitter>();
        flakes.FollowCamera = true;
        flakes.Volume = new Vector3(40f, 20f, 40f);
        flakes.Rate = rate;
        flakes.Lifetime = 4f;
        flakes.Speed = 0.3f;
        flakes.Gravity = 0.8f;
        flakes.Size = 0.08f;
        flakes.Spread = 180f;
        return flakes;
    }

    // ------------------------------------------------------------ UI

    /// <summary>A UI element placed by anchor, offset and size (see <see cref="RectTransform.At"/>).</summary>
    public static GameObject uiElement(World world, string name, Transform parent, Vector2 anchor, float x, float y, float width, float height)
    {
        var o = new GameObject(world, name, parent);
        o.AddComponent<RectTransform>().At(anchor, x, y, width, height);
        return o;
    }

    /// <summary>An image placed like <see cref="uiElement"/>, of one colour, with rounded corners when asked.</summary>
    public static Image image(World world, string name, Transform parent, Vector2 anchor, float x, float y, float width, float height,
        Color color, float cornerRadius = 0f)
    {
        var result = uiElement(world, name, parent, anchor, x, y, width, height).AddComponent<Image>();
        result.Color = color;
        result.CornerRadius = cornerRadius;
        return result;
    }

    /// <summary>An element over the whole parent; with a colour it also stops the pointer from reaching what lies below.</summary>
    public static GameObject cover(World world, string name, Transform parent, Color? color = null)
    {
        var o = new GameObject(world, name, parent);
        o.AddComponent<RectTransform>().Stretch();
        if (color is Color c) o.AddComponent<Image>().Color = c;
        return o;
    }

    /// <summary>A canvas root.</summary>
    public static GameObject canvas(World world, string name, int sortOrder = 0)
    {
        var o = new GameObject(world, name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// A panel: a dimmed full-screen backdrop (which stops clicks reaching what lies below) with a
    /// centred card of the given size and a title. Buttons go on the returned card.
    /// </summary>
    public static GameObject panel(World world, Transform parent, string name, string title, float width = 900f, float height = 620f,
        bool active = false)
    {
        var o = cover(world, name, parent, Dim);
        var card = image(world, "Card", o.Transform, RectTransform.Anchors.Center, 0, 0, width, height, PanelColor, 24f).GameObject;
        if (title.Length > 0) label(world, card.Transform, "Title", title, RectTransform.Anchors.Top, 0, 70, width - 60, 90, 64f);
        o.SetActive(active);
        return o;
    }

    /// <summary>The card of a panel made by <see cref="panel"/>.</summary>
    public static Transform cardOf(GameObject panelObject) => panelObject.Transform.Find("Card") ?? panelObject.Transform;

    /// <summary>A rounded button with a caption.</summary>
    public static UIButton button(World world, Transform parent, string name, string text, Vector2 anchor, float x, float y,
        float width = 340f, float height = 110f, Color? color = null, float fontSize = 44f)
    {
        var o = image(world, name, parent, anchor, x, y, width, height, color ?? ButtonColor, MathF.Min(width, height) * 0.25f).GameObject;
        var b = o.AddComponent<UIButton>();
        if (text.Length > 0) label(world, o.Transform, "Text", text, RectTransform.Anchors.Center, 0, 0, width - 16, height - 8, fontSize);
        return b;
    }

    /// <summary>A line of text.</summary>
    public static UILabel label(World world, Transform parent, string name, string text, Vector2 anchor, float x, float y,
        float width, float height, float fontSize = 40f, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var o = uiElement(world, name, parent, anchor, x, y, width, height);
        var l = o.AddComponent<UILabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Color.White;
        l.Align = align;
        l.Shadow = true;
        return l;
    }
}
