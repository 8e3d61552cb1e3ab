using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Small builders for the menu scenes: the canvas and its panels, labels and buttons (laid out in
/// the 1920×1080 reference space, by anchors), the music keeper, and the snowy showroom pieces.
/// </summary>
internal static class MenuKit
{
    public static readonly Color Primary = Color.Hex("#f28c28");
    public static readonly Color Secondary = Color.Hex("#2f6fb2");
    public static readonly Color Quiet = Color.Hex("#3b4a5c");
    public static readonly Color Danger = Color.Hex("#c0392b");
    public static readonly Color Card = Color.Hex("#14202efa");
    public static readonly Color Dim = Color.Hex("#050a10b3");
    public static readonly Color Ink = Color.Hex("#f4f8fc");
    public static readonly Color SoftInk = Color.Hex("#c9d6e3");
    public static readonly Color Snow = Color.Hex("#eef3f8");

    // ------------------------------------------------------------------ UI

    /// <summary>
    /// How far above the bottom edge a bottom-centre control starts: the two stacked banners take
    /// 150 reference units there (2 × 50 dp at 1.5 units a dp) at every window size, and a gap.
    /// </summary>
    public const float AboveBanners = 180f;

    public static GameObject Canvas(World world, string name = "Canvas", int sortOrder = 0) => Builders.canvas(world, name, sortOrder);

    /// <summary>A menu over the town square: the square, the music, and a canvas shaded for reading with the title at its top.</summary>
    public static Transform TownMenu(World world, string title)
    {
        MainMenuScene.Town(world);
        Music(world);
        var canvas = Canvas(world).Transform;
        Cover(canvas, "Shade", Color.Hex("#0b15227a")).GetComponent<Image>()!.RaycastTarget = false;
        Text(canvas, "Title", title, 84f, RectTransform.Anchors.Top, 0, 50, 1200, 110);
        return canvas;
    }

    /// <summary>A panel over the whole parent; with a colour it also stops the pointer from reaching what lies below.</summary>
    public static GameObject Cover(Transform parent, string name, Color? color = null)
        => Builders.cover(parent.GameObject.World, name, parent, color);

    public static GameObject Panel(Transform parent, string name, Vector2 anchor, float x, float y, float width, float height,
        Color color, float cornerRadius = 28f)
        => Builders.image(parent.GameObject.World, name, parent, anchor, x, y, width, height, color, cornerRadius).GameObject;

    public static Label Text(Transform parent, string name, string text, float fontSize, Vector2 anchor, float x, float y,
        float width, float height, Color? color = null, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var label = Builders.label(parent.GameObject.World, parent, name, text, anchor, x, y, width, height, fontSize, color ?? Ink, align);
        label.Wrap = wrap;
        return label;
    }

    /// <summary>A label on a dark rounded backing, readable over snow and sky alike.</summary>
    public static Label Caption(Transform parent, string name, string text, float fontSize, Vector2 anchor, float x, float y,
        float width, float height, Color? color = null)
    {
        var backing = Panel(parent, name + "Backing", anchor, x, y, width, height, Color.Hex("#14202ebf"), height / 2);
        var label = Text(backing.Transform, name, text, fontSize, RectTransform.Anchors.Center, 0, 0, width - 40, height, color);
        return label;
    }

    /// <summary>A rounded button with a centred caption; bind its operations on the result.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, float x, float y,
        float width, float height, Color color, float fontSize = 44f)
    {
        var o = Panel(parent, name, anchor, x, y, width, height, color, cornerRadius: height * 0.3f);
        o.GetComponent<Image>()!.Outline = Color.White.WithAlpha(0.55f);
        var label = new GameObject(parent.GameObject.World, "Caption", o.Transform);
        label.AddComponent<RectTransform>().Stretch(12, 4, 12, 4);
        var text = label.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Shadow = true;
        return o.AddComponent<Button>();
    }

    /// <summary>A key that presses the button while it is visible (Escape goes to the topmost back button).</summary>
    public static Button Shortcut(this Button button, Key key)
    {
        button.GameObject.AddComponent<ButtonShortcut>().key = key;
        return button;
    }

    public static Button Default(this Button button)
    {
        button.IsDefault = true;
        return button;
    }

    /// <summary>The "Loading…" overlay, switched off until a longer scene change starts.</summary>
    public static GameObject LoadingOverlay(Transform canvas)
    {
        var overlay = Cover(canvas, "LoadingOverlay", Color.Hex("#0b1522f2"));
        Text(overlay.Transform, "LoadingText", "Loading…", 72f, RectTransform.Anchors.Center, 0, -20, 900, 110);
        Text(overlay.Transform, "LoadingHint", "Warming up the plough", 36f, RectTransform.Anchors.Center, 0, 70, 900, 60, SoftInk);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A dimmed modal with a card in the middle and a title at its top.</summary>
    public static GameObject Modal(Transform canvas, string name, string title, float width, float height, out Transform card)
    {
        var modal = Cover(canvas, name, Dim);
        var c = Panel(modal.Transform, "Card", RectTransform.Anchors.Center, 0, 0, width, height, Card, 36f);
        c.GetComponent<Image>()!.Outline = Color.Hex("#8fb8e0aa");
        Text(c.Transform, "Title", title, 64f, RectTransform.Anchors.Top, 0, 40, width - 80, 90);
        card = c.Transform;
        return modal;
    }

    public static AudioSource ClickSound(World world)
    {
        var o = new GameObject(world, "ButtonSound");
        var source = o.AddComponent<AudioSource>();
        source.Clip = "click";
        return source;
    }

    /// <summary>The background music; the keeper lets only the first copy of a run live on.</summary>
    public static GameObject Music(World world)
    {
        var music = new GameObject(world, "Music") { Tag = "Music" };
        // The keeper first: a copy is switched off in its creation call, before its sound starts.
        music.AddComponent<BgSoundController>();
        var source = music.AddComponent<AudioSource>();
        source.Clip = "music";
        source.Loop = true;
        source.Volume = 0.6f;
        source.PlayOnAwake = true;
        return music;
    }

    // ------------------------------------------------------------------ 3D

    public static GameObject Solid(World world, string name, Transform? parent, Shape shape, Vector3 position, Vector3 scale,
        Color color, bool isStatic = true)
    {
        var o = new GameObject(world, name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Static = isStatic;
        return o;
    }

    public static Camera Camera(World world, string name, Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var o = new GameObject(world, name);
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Background = Color.Hex("#9fb7cf");
        camera.FogStart = 40f;
        camera.FogEnd = 160f;
        return camera;
    }

    public static void Sky(World world)
    {
        var sun = new GameObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.Hex("#fff4e6");
        light.Intensity = 1.1f;
        light.Ambient = Color.Hex("#8595ab");

        var snowfall = new GameObject(world, "Snowfall");
        snowfall.Transform.Position = new Vector3(0, 12, 0);
        snowfall.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var flakes = snowfall.AddComponent<ParticleEmitter>();
        flakes.Rate = 140f;
        flakes.Lifetime = 7f;
        flakes.Speed = 0.6f;
        flakes.Spread = 15f;
        flakes.Size = 0.08f;
        flakes.Gravity = 0.4f;
        flakes.Volume = new Vector3(60f, 2f, 60f);
        flakes.FollowCamera = true;
    }

    public static void Ground(World world, float size = 200f)
    {
        Solid(world, "Ground", null, Shape.Plane, Vector3.Zero, new Vector3(size, 1, size), Snow);
    }

    public static void Tree(World world, Transform? parent, Vector3 at, float height = 4f)
    {
        var tree = new GameObject(world, "Tree", parent);
        tree.Transform.LocalPosition = at;
        Solid(world, "Trunk", tree.Transform, Shape.Cylinder, new Vector3(0, height * 0.12f, 0), new Vector3(0.35f, height * 0.25f, 0.35f), Color.Hex("#5b3a22"));
        Solid(world, "Crown", tree.Transform, Shape.Cone, new Vector3(0, height * 0.6f, 0), new Vector3(height * 0.45f, height * 0.8f, height * 0.45f), Color.Hex("#2f5d46"));
        Solid(world, "SnowCap", tree.Transform, Shape.Cone, new Vector3(0, height * 0.86f, 0), new Vector3(height * 0.26f, height * 0.3f, height * 0.26f), Snow);
    }

    public static void House(World world, Vector3 at, float yaw, Color walls, float width = 6f, float depth = 5f, float height = 3.5f)
    {
        var house = new GameObject(world, "House");
        house.Transform.Position = at;
        house.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Solid(world, "Walls", house.Transform, Shape.Box, new Vector3(0, height / 2, 0), new Vector3(width, height, depth), walls);
        Solid(world, "Roof", house.Transform, Shape.Box, new Vector3(0, height + 0.35f, 0), new Vector3(width + 0.6f, 0.7f, depth + 0.6f), Snow);
        Solid(world, "Door", house.Transform, Shape.Box, new Vector3(0, 1f, -depth / 2 - 0.03f), new Vector3(1f, 2f, 0.1f), Color.Hex("#4a2f1d"));
        Solid(world, "WindowL", house.Transform, Shape.Box, new Vector3(-width / 3, height * 0.6f, -depth / 2 - 0.03f), new Vector3(1f, 0.9f, 0.1f), Color.Hex("#ffd98a"));
        Solid(world, "WindowR", house.Transform, Shape.Box, new Vector3(width / 3, height * 0.6f, -depth / 2 - 0.03f), new Vector3(1f, 0.9f, 0.1f), Color.Hex("#ffd98a"));
    }

    /// <summary>A car made of boxes and wheels, about 4.6 long when <paramref name="size"/> is 1.</summary>
    public static GameObject Car(World world, string name, Transform? parent, Color paint, float size, bool hatchback)
    {
        var car = new GameObject(world, name, parent);
        car.Transform.LocalScale = new Vector3(size);
        float length = hatchback ? 3.6f : 4.6f;
        var body = Solid(world, "Body", car.Transform, Shape.Box, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.6f, length), paint, isStatic: false);
        body.GetComponent<MeshRenderer>()!.CastShadow = true;
        float cabinLength = hatchback ? 2.2f : 2.4f;
        float cabinZ = hatchback ? -0.35f : -0.1f;
        Solid(world, "Cabin", car.Transform, Shape.Box, new Vector3(0, 1.2f, cabinZ), new Vector3(1.65f, 0.55f, cabinLength), paint.Scale(0.85f), isStatic: false);
        Solid(world, "Glass", car.Transform, Shape.Box, new Vector3(0, 1.2f, cabinZ), new Vector3(1.7f, 0.42f, cabinLength - 0.2f), Color.Hex("#27384a"), isStatic: false);
        Solid(world, "Lights", car.Transform, Shape.Box, new Vector3(0, 0.7f, length / 2 + 0.01f), new Vector3(1.5f, 0.14f, 0.05f), Color.Hex("#fff6d0"), isStatic: false)
            .GetComponent<MeshRenderer>()!.Emissive = true;
        float axle = length / 2 - 0.75f;
        foreach (var (x, z) in new[] { (-0.95f, axle), (0.95f, axle), (-0.95f, -axle), (0.95f, -axle) })
        {
            var wheel = Solid(world, "Wheel", car.Transform, Shape.Cylinder, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.3f, 0.76f), Color.Hex("#1d2127"), isStatic: false);
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        return car;
    }

    /// <summary>A plough tractor: cab, bonnet, big rear wheels and an orange blade.</summary>
    public static GameObject Tractor(World world, string name, Transform? parent)
    {
        var tractor = new GameObject(world, name, parent);
        Solid(world, "Bonnet", tractor.Transform, Shape.Box, new Vector3(0, 1.0f, 0.9f), new Vector3(1.3f, 0.9f, 2.0f), Color.Hex("#d23b2a"), isStatic: false);
        Solid(world, "Cab", tractor.Transform, Shape.Box, new Vector3(0, 1.7f, -0.7f), new Vector3(1.6f, 1.6f, 1.5f), Color.Hex("#b83224"), isStatic: false);
        Solid(world, "CabGlass", tractor.Transform, Shape.Box, new Vector3(0, 1.95f, -0.7f), new Vector3(1.65f, 0.8f, 1.3f), Color.Hex("#2b3e52"), isStatic: false);
        Solid(world, "Blade", tractor.Transform, Shape.Box, new Vector3(0, 0.55f, 2.3f), new Vector3(2.8f, 0.8f, 0.2f), Color.Hex("#f2a31b"), isStatic: false);
        foreach (var (x, z, r) in new[] { (-0.95f, -0.8f, 1.3f), (0.95f, -0.8f, 1.3f), (-0.8f, 1.2f, 0.8f), (0.8f, 1.2f, 0.8f) })
        {
            var wheel = Solid(world, "Wheel", tractor.Transform, Shape.Cylinder, new Vector3(x, r / 2, z), new Vector3(r, 0.45f, r), Color.Hex("#1d2127"), isStatic: false);
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        var beacon = Solid(world, "Beacon", tractor.Transform, Shape.Sphere, new Vector3(0, 2.65f, -0.7f), new Vector3(0.25f), Color.Hex("#ffb020"), isStatic: false);
        beacon.GetComponent<MeshRenderer>()!.Emissive = true;
        return tractor;
    }

    /// <summary>A round platform that turns slowly; what is placed on its "Top" turns with it.</summary>
    public static Transform Turntable(World world, string name, Vector3 at, float radius, float degreesPerSecond)
    {
        Solid(world, name + "Base", null, Shape.Cylinder, at + new Vector3(0, 0.1f, 0), new Vector3(radius * 2 + 0.4f, 0.2f, radius * 2 + 0.4f), Color.Hex("#2a3440"));
        var top = Solid(world, name, null, Shape.Cylinder, at + new Vector3(0, 0.25f, 0), new Vector3(radius * 2, 0.1f, radius * 2), Color.Hex("#5d6b7a"), isStatic: false);
        top.AddComponent<Spinner>().degreesPerSecond = degreesPerSecond;
        var holder = new GameObject(world, "Top", top.Transform);
        // Undo the platform's flat scale so models keep their own proportions.
        holder.Transform.LocalScale = new Vector3(1f / (radius * 2), 10f, 1f / (radius * 2));
        holder.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        return holder.Transform;
    }
}
