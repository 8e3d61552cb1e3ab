using System.Numerics;
using Snowline.Engine;
using ShapeKind = Snowline.Engine.Shape;

namespace Snowline.Game;

/// <summary>
/// The menus' own look, made of <see cref="Builders"/>: their colours, the opening over the town
/// square, captions, key shortcuts, the loading overlay, the click sound and the music keeper, and
/// the showroom pieces (outdoors, houses, display cars, the menu's plough, a turntable).
/// </summary>
internal static class MenuKit
{
    public static readonly Color Primary = Color.Hex("#f28c28");
    public static readonly Color Secondary = Color.Hex("#2f6fb2");
    public static readonly Color Quiet = Color.Hex("#3b4a5c");
    public static readonly Color Danger = Color.Hex("#c0392b");
    public static readonly Color Ink = Color.Hex("#f4f8fc");
    public static readonly Color SoftInk = Color.Hex("#c9d6e3");

    // ------------------------------------------------------------------ UI

    /// <summary>
    /// How far above the bottom edge a bottom-centre control starts: the two stacked banners take
    /// 150 reference units there (2 × 50 dp at 1.5 units a dp) at every window size, and a gap.
    /// </summary>
    public const float AboveBanners = 180f;

    /// <summary>A menu over the town square: the square, the music, and a canvas shaded for reading with the title at its top.</summary>
    public static Transform TownMenu(World world, string title, VehicleKind ring = VehicleKind.Tractor)
    {
        MainMenuScene.Town(world, ring: ring);
        Music(world);
        var canvas = Builders.Canvas(world).Transform;
        Builders.Cover(canvas, "Shade", Color.Hex("#0b15227a")).GetComponent<Image>()!.RaycastTarget = false;
        Builders.Text(canvas, "Title", title, RectTransform.Anchors.Top, 0, 50, 1200, 110, 84f);
        return canvas;
    }

    /// <summary>A label on a dark rounded backing, readable over snow and sky alike.</summary>
    public static Label Caption(Transform parent, string name, string text, float fontSize, Vector2 anchor, float x, float y,
        float width, float height, Color? color = null)
    {
        var backing = Builders.Image(parent, name + "Backing", anchor, x, y, width, height, Color.Hex("#14202ebf"), height / 2).GameObject;
        return Builders.Text(backing.Transform, name, text, RectTransform.Anchors.Center, 0, 0, width - 40, height, fontSize, color ?? Ink);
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
    public static GameObject LoadingOverlay(Transform canvas, VehicleKind vehicle = VehicleKind.Tractor)
    {
        var overlay = Builders.Cover(canvas, "LoadingOverlay", Color.Hex("#0b1522f2"));
        Builders.Text(overlay.Transform, "LoadingText", "Loading…", RectTransform.Anchors.Center, 0, -20, 900, 110, 72f, Ink);
        Builders.Text(overlay.Transform, "LoadingHint", LoadingHint(vehicle), RectTransform.Anchors.Center, 0, 70, 900, 60, 36f, SoftInk);
        overlay.SetActive(false);
        return overlay;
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

    /// <summary>The menus' outdoors: sun, falling snow and snowy ground.</summary>
    public static void Outdoors(World world, float size = 200f)
    {
        Builders.Sun(world, 1.1f, Color.Hex("#8595ab"));
        Builders.Snowfall(world, null, 140f, new Vector3(60f, 20f, 60f));
        Builders.SnowGround(world, null, "Ground", Vector3.Zero, new Vector2(size, size));
    }

    /// <summary>A small house with a snowy roof, a door and two lit windows on its front.</summary>
    public static void House(World world, Vector3 at, float yaw, Color walls, float width = 6f, float depth = 5f, float height = 3.5f)
    {
        var house = new GameObject(world, "House");
        house.Transform.Position = at;
        house.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Builders.Box(world, "Walls", house.Transform, new Vector3(0, height / 2, 0), new Vector3(width, height, depth), walls);
        Builders.Box(world, "Roof", house.Transform, new Vector3(0, height + 0.35f, 0), new Vector3(width + 0.6f, 0.7f, depth + 0.6f), Builders.Snow);
        Builders.Box(world, "Door", house.Transform, new Vector3(0, 1f, -depth / 2 - 0.03f), new Vector3(1f, 2f, 0.1f), Color.Hex("#4a2f1d"));
        foreach (float side in new[] { -1f, 1f })
            Builders.Box(world, side < 0 ? "WindowL" : "WindowR", house.Transform, new Vector3(side * width / 3, height * 0.6f, -depth / 2 - 0.03f),
                new Vector3(1f, 0.9f, 0.1f), Color.Hex("#ffd98a"));
    }

    /// <summary>A car made of boxes and wheels, about 4.6 m long (3.6 m as a hatchback) when <paramref name="size"/> is 1.</summary>
    public static GameObject Car(World world, string name, Transform? parent, Color paint, float size, bool hatchback)
    {
        var car = new GameObject(world, name, parent);
        GameObject Part(string part, ShapeKind kind, Vector3 at, Vector3 extent, Color color, bool emissive = false)
            => Builders.Shape(world, part, car.Transform, kind, at * size, extent * size, color, isStatic: false, emissive: emissive);
        float length = hatchback ? 3.6f : 4.6f;
        Part("Body", ShapeKind.Box, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.6f, length), paint).GetComponent<MeshRenderer>()!.CastShadow = true;
        float cabinLength = hatchback ? 2.2f : 2.4f;
        float cabinZ = hatchback ? -0.35f : -0.1f;
        Part("Cabin", ShapeKind.Box, new Vector3(0, 1.2f, cabinZ), new Vector3(1.65f, 0.55f, cabinLength), paint.Scale(0.85f));
        Part("Glass", ShapeKind.Box, new Vector3(0, 1.2f, cabinZ), new Vector3(1.7f, 0.42f, cabinLength - 0.2f), Color.Hex("#27384a"));
        Part("Lights", ShapeKind.Box, new Vector3(0, 0.7f, length / 2 + 0.01f), new Vector3(1.5f, 0.14f, 0.05f), Color.Hex("#fff6d0"), emissive: true);
        float axle = length / 2 - 0.75f;
        foreach (var (x, z) in new[] { (-0.95f, axle), (0.95f, axle), (-0.95f, -axle), (0.95f, -axle) })
            Part("Wheel", ShapeKind.Cylinder, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.3f, 0.76f), Color.Hex("#1d2127"))
                .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        return car;
    }

    /// <summary>A plough tractor: cab, bonnet, big rear wheels and an orange blade.</summary>
    public static GameObject Tractor(World world, string name, Transform? parent)
    {
        var tractor = new GameObject(world, name, parent);
        GameObject Part(string part, ShapeKind kind, Vector3 at, Vector3 extent, Color color, bool emissive = false)
            => Builders.Shape(world, part, tractor.Transform, kind, at, extent, color, isStatic: false, emissive: emissive);
        Part("Bonnet", ShapeKind.Box, new Vector3(0, 1.0f, 0.9f), new Vector3(1.3f, 0.9f, 2.0f), Color.Hex("#d23b2a"));
        Part("Cab", ShapeKind.Box, new Vector3(0, 1.7f, -0.7f), new Vector3(1.6f, 1.6f, 1.5f), Color.Hex("#b83224"));
        Part("CabGlass", ShapeKind.Box, new Vector3(0, 1.95f, -0.7f), new Vector3(1.65f, 0.8f, 1.3f), Color.Hex("#2b3e52"));
        Part("Blade", ShapeKind.Box, new Vector3(0, 0.55f, 2.3f), new Vector3(2.8f, 0.8f, 0.2f), Color.Hex("#f2a31b"));
        foreach (var (x, z, r) in new[] { (-0.95f, -0.8f, 1.3f), (0.95f, -0.8f, 1.3f), (-0.8f, 1.2f, 0.8f), (0.8f, 1.2f, 0.8f) })
            Part("Wheel", ShapeKind.Cylinder, new Vector3(x, r / 2, z), new Vector3(r, 0.45f, r), Color.Hex("#1d2127"))
                .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Part("Beacon", ShapeKind.Sphere, new Vector3(0, 2.65f, -0.7f), new Vector3(0.25f), Color.Hex("#ffb020"), emissive: true);
        return tractor;
    }

    /// <summary>What drives round the menu town for a mode: its truck, its wolf trotting, its helicopter flying over, else the plough.</summary>
    public static GameObject RingVehicle(World world, VehicleKind kind, Transform parent) => kind switch
    {
        VehicleKind.GarbageTruck => GarbageTruck(world, "GarbageTruck", parent),
        VehicleKind.Wolf => Wolf(world, "Wolf", parent),
        VehicleKind.Helicopter => Helicopter(world, "Helicopter", parent),
        _ => Tractor(world, "Plough", parent),
    };

    /// <summary>The line under "Loading…", about what the level about to start is driven with.</summary>
    public static string LoadingHint(VehicleKind vehicle) => vehicle switch
    {
        VehicleKind.GarbageTruck => "Warming up the truck",
        VehicleKind.Wolf => "Picking up the scent",
        VehicleKind.Helicopter => "Spinning up the rotors",
        _ => "Warming up the plough",
    };

    /// <summary>A garbage truck: cab in front, a green body and a bin hooked on the back.</summary>
    public static GameObject GarbageTruck(World world, string name, Transform? parent)
    {
        var truck = new GameObject(world, name, parent);
        GameObject Part(string part, ShapeKind kind, Vector3 at, Vector3 extent, Color color, bool emissive = false)
            => Builders.Shape(world, part, truck.Transform, kind, at, extent, color, isStatic: false, emissive: emissive);
        Part("Cab", ShapeKind.Box, new Vector3(0, 1.55f, 2.55f), new Vector3(2.4f, 2.1f, 1.7f), Color.Hex("#e8e8ea"));
        Part("CabGlass", ShapeKind.Box, new Vector3(0, 1.95f, 2.6f), new Vector3(2.45f, 0.8f, 1.5f), Color.Hex("#2b3e52"));
        Part("Body", ShapeKind.Box, new Vector3(0, 1.9f, -0.75f), new Vector3(2.5f, 2.7f, 4.6f), Color.Hex("#2e7f47"));
        Part("Roof", ShapeKind.Box, new Vector3(0, 3.3f, -0.75f), new Vector3(2.5f, 0.1f, 4.6f), Color.Hex("#8c9096"));
        Part("Bin", ShapeKind.Box, new Vector3(0, 1.1f, -3.45f), new Vector3(1.1f, 1.3f, 0.9f), Color.Hex("#2346b8"));
        Part("Lights", ShapeKind.Box, new Vector3(0, 0.9f, 3.41f), new Vector3(2f, 0.16f, 0.05f), Color.Hex("#fff6d0"), emissive: true);
        foreach (var (x, z) in new[] { (-1.15f, 2.4f), (1.15f, 2.4f), (-1.15f, -0.6f), (1.15f, -0.6f), (-1.15f, -1.9f), (1.15f, -1.9f) })
            Part("Wheel", ShapeKind.Cylinder, new Vector3(x, 0.5f, z), new Vector3(1f, 0.4f, 1f), Color.Hex("#1d2127"))
                .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        return truck;
    }

    /// <summary>A grey wolf of boxes, a little larger than life so it reads across the square.</summary>
    public static GameObject Wolf(World world, string name, Transform? parent)
    {
        var wolf = new GameObject(world, name, parent);
        var fur = Color.Hex("#8a93a6");
        GameObject Part(string part, Vector3 at, Vector3 extent, Color color)
            => Builders.Shape(world, part, wolf.Transform, ShapeKind.Box, at, extent, color, isStatic: false);
        Part("Body", new Vector3(0, 1.35f, 0), new Vector3(0.9f, 0.85f, 2.1f), fur);
        Part("Head", new Vector3(0, 1.75f, 1.3f), new Vector3(0.7f, 0.65f, 0.75f), fur.Scale(1.08f));
        Part("Snout", new Vector3(0, 1.6f, 1.8f), new Vector3(0.36f, 0.3f, 0.45f), fur.Scale(0.8f));
        foreach (float side in new[] { -1f, 1f })
            Part("Ear", new Vector3(side * 0.2f, 2.2f, 1.2f), new Vector3(0.16f, 0.3f, 0.12f), fur.Scale(0.7f));
        foreach (var (x, z) in new[] { (-0.3f, 0.75f), (0.3f, 0.75f), (-0.3f, -0.75f), (0.3f, -0.75f) })
            Part("Leg", new Vector3(x, 0.5f, z), new Vector3(0.24f, 1f, 0.24f), fur.Scale(0.75f));
        Part("Tail", new Vector3(0, 1.45f, -1.35f), new Vector3(0.22f, 0.22f, 0.8f), fur.Scale(0.9f)).Transform.LocalEulerAngles = new Vector3(-25f, 0, 0);
        return wolf;
    }

    /// <summary>A red helicopter flying over the ring road, its main rotor turning.</summary>
    public static GameObject Helicopter(World world, string name, Transform? parent)
    {
        var heli = new GameObject(world, name, parent);
        heli.Transform.LocalPosition = new Vector3(0, 6f, 0);
        GameObject Part(string part, ShapeKind kind, Vector3 at, Vector3 extent, Color color)
            => Builders.Shape(world, part, heli.Transform, kind, at, extent, color, isStatic: false);
        Part("Body", ShapeKind.Sphere, new Vector3(0, 0, 0.3f), new Vector3(2f, 1.9f, 3.2f), Color.Hex("#d1241f"));
        Part("Glass", ShapeKind.Sphere, new Vector3(0, 0.2f, 1.2f), new Vector3(1.5f, 1.1f, 1.4f), Color.Hex("#2b3e52"));
        Part("Boom", ShapeKind.Box, new Vector3(0, 0.2f, -2.4f), new Vector3(0.35f, 0.4f, 3.4f), Color.Hex("#f0f0f4"));
        Part("Fin", ShapeKind.Box, new Vector3(0, 0.7f, -4f), new Vector3(0.12f, 1.1f, 0.6f), Color.Hex("#d1241f"));
        foreach (float side in new[] { -1f, 1f })
            Part("Skid", ShapeKind.Box, new Vector3(side * 0.8f, -1.15f, 0.3f), new Vector3(0.12f, 0.12f, 2.8f), Color.Hex("#2e3136"));
        Part("Mast", ShapeKind.Cylinder, new Vector3(0, 1.1f, 0.3f), new Vector3(0.2f, 0.4f, 0.2f), Color.Hex("#2e3136"));
        var rotor = Part("Rotor", ShapeKind.Box, new Vector3(0, 1.3f, 0.3f), new Vector3(7.5f, 0.06f, 0.3f), Color.Hex("#2e3136"));
        rotor.AddComponent<Spinner>().degreesPerSecond = 720f;
        return heli;
    }

    /// <summary>A round platform that turns slowly; what is placed on its "Top" turns with it.</summary>
    public static Transform Turntable(World world, string name, Vector3 at, float radius, float degreesPerSecond)
    {
        Builders.Shape(world, name + "Base", null, ShapeKind.Cylinder, at + new Vector3(0, 0.1f, 0), new Vector3(radius * 2 + 0.4f, 0.2f, radius * 2 + 0.4f), Color.Hex("#2a3440"));
        var top = Builders.Shape(world, name, null, ShapeKind.Cylinder, at + new Vector3(0, 0.25f, 0), new Vector3(radius * 2, 0.1f, radius * 2), Color.Hex("#5d6b7a"), isStatic: false);
        top.AddComponent<Spinner>().degreesPerSecond = degreesPerSecond;
        var holder = new GameObject(world, "Top", top.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        return holder.Transform;
    }
}
