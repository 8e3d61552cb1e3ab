using System.Numerics;
using Snowline.Engine;
using Color = Snowline.Engine.Color;

namespace Snowline.Game.Scenes;

/// <summary>
/// A small snowy street that shows every part of the drawing and the UI: lit shapes in fog, a
/// batch of static snow pieces, trees and lamps, a moving box with a blob shadow and a spray,
/// falling snow, a label in the world, and a panel with a button, a slider and a toggle.
/// </summary>
public static class DemoScene
{
    static readonly Color Snow = new(0.88f, 0.91f, 0.96f);
    static readonly Color Asphalt = new(0.22f, 0.23f, 0.26f);

    [Scene("Demo")]
    static void Build(World world)
    {
        var cameraObject = new GameObject(world, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 9, -22);
        cameraObject.Transform.LookAt(new Vector3(0, 1, 12));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FogStart = 40f;
        camera.FogEnd = 160f;
        var wind = cameraObject.AddComponent<AudioSource>();
        wind.Clip = "wind";
        wind.Loop = true;
        wind.Volume = 0.35f;
        wind.PlayOnAwake = true;

        var sun = new GameObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 0.72f;

        Shape(world, "Ground", global::Snowline.Engine.Shape.Plane, new Vector3(0, 0, 40), new Vector3(240, 1, 240), Snow, isStatic: true);
        Shape(world, "Road", global::Snowline.Engine.Shape.Box, new Vector3(0, 0.01f, 40), new Vector3(10, 0.02f, 200), Asphalt, isStatic: true);
        Shape(world, "Cross Road", global::Snowline.Engine.Shape.Box, new Vector3(0, 0.012f, 30), new Vector3(200, 0.02f, 9), Asphalt, isStatic: true);

        // Snow on the road: many small static pieces, drawn as merged batches.
        var snowRoot = new GameObject(world, "Snow");
        for (int row = 0; row < 60; row++)
        for (int col = 0; col < 6; col++)
        {
            var piece = Shape(world, $"Snow {row}.{col}", global::Snowline.Engine.Shape.Box,
                new Vector3(-3.75f + col * 1.5f, 0.15f, 36 + row * 1.5f), new Vector3(1.4f, 0.3f, 1.4f), Snow, isStatic: true, parent: snowRoot.Transform);
            piece.Tag = "snow";
        }

        Color[] walls = [Color.Hex("#b5503c"), Color.Hex("#d9c7a1"), Color.Hex("#6d8fa8"), Color.Hex("#8e6f5a"), Color.Hex("#c9a46b"), Color.Hex("#7f8c6a")];
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 8 + (i / 2) * 22f;
            float height = 6 + (i * 37 % 5) * 2.5f;
            Shape(world, $"Building {i}", global::Snowline.Engine.Shape.Box, new Vector3(side * 16, height / 2, z),
                new Vector3(12, height, 14), walls[i % walls.Length], isStatic: true);
            Shape(world, $"Roof {i}", global::Snowline.Engine.Shape.Box, new Vector3(side * 16, height + 0.3f, z), new Vector3(12.6f, 0.6f, 14.6f), Snow, isStatic: true);
            for (int w = 0; w < 3; w++)
                Shape(world, $"Window {i}.{w}", global::Snowline.Engine.Shape.Box, new Vector3(side * 9.97f, 2.6f, z - 4 + w * 4),
                    new Vector3(0.1f, 1.4f, 1.8f), new Color(1f, 0.86f, 0.5f), isStatic: true, emissive: true);
        }

        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            Tree(world, new Vector3(side * (8 + i % 3), 0, 2 + i * 7.5f));
        }
        for (int i = 0; i < 6; i++) Lamp(world, new Vector3(i % 2 == 0 ? -6 : 6, 0, 4 + i * 14));

        var mover = Shape(world, "Mover", global::Snowline.Engine.Shape.Box, new Vector3(0, 0.9f, 18), new Vector3(2.4f, 1.6f, 3.6f), Color.Hex("#e8742a"));
        mover.GetComponent<MeshRenderer>()!.CastShadow = true;
        var cab = Shape(world, "Cab", global::Snowline.Engine.Shape.Box, new Vector3(0, 1.2f, -0.3f), new Vector3(0.8f, 0.7f, 0.45f), Color.Hex("#f0f4f8"), parent: mover.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 0.75f, -0.2f);
        var beacon = Shape(world, "Beacon", global::Snowline.Engine.Shape.Sphere, Vector3.Zero, new Vector3(0.35f), Color.Yellow, parent: mover.Transform, emissive: true);
        beacon.Transform.LocalPosition = new Vector3(0, 1.2f, -0.2f);
        var spray = new GameObject(world, "Spray", mover.Transform);
        spray.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        spray.Transform.LocalEulerAngles = new Vector3(-35, 0, 0);
        var sprayEmitter = spray.AddComponent<ParticleEmitter>();
        sprayEmitter.Rate = 90;
        sprayEmitter.Lifetime = 0.8f;
        sprayEmitter.Speed = 5f;
        sprayEmitter.Size = 0.3f;
        var label = new GameObject(world, "Mover Label", mover.Transform);
        label.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var text = label.AddComponent<WorldText>();
        text.Text = "Snowline";
        text.Size = 0.8f;
        var move = mover.AddComponent<DemoMover>();

        var snowfall = new GameObject(world, "Snowfall");
        var fall = snowfall.AddComponent<ParticleEmitter>();
        fall.FollowCamera = true;
        fall.Volume = new Vector3(60, 12, 60);
        fall.Rate = 400;
        fall.Lifetime = 7f;
        fall.Speed = 0.4f;
        fall.Gravity = 2f;
        fall.Spread = 180f;
        fall.Size = 0.14f;
        snowfall.Transform.Position = new Vector3(0, 8, 0);

        BuildPanel(world, move, snowfall);
    }

    static void BuildPanel(World world, DemoMover mover, GameObject snowfall)
    {
        var canvasObject = new GameObject(world, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var panelState = canvasObject.AddComponent<DemoPanel>();
        panelState.mover = mover;
        panelState.snowfall = snowfall;
        var click = canvasObject.AddComponent<AudioSource>();
        click.Clip = "click";
        panelState.clickSound = click;

        var panel = Element(canvasObject.Transform, "Panel").At(RectTransform.Anchors.TopLeft, 40, 40, 560, 430);
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Color = new Color(0.09f, 0.12f, 0.18f, 0.82f);
        panelImage.CornerRadius = 24;

        TextAt(panel.Transform, "Title", "Snowline", 56, 40, 28, 470, 70, TextAlign.Left);
        TextAt(panel.Transform, "Subtitle", "Winter town demo", 30, 40, 92, 470, 40, TextAlign.Left).Color = new Color(0.7f, 0.8f, 0.92f);

        var button = Element(panel.Transform, "Button").At(RectTransform.Anchors.TopLeft, 40, 150, 260, 76);
        var buttonImage = button.GameObject.AddComponent<Image>();
        buttonImage.Color = Color.Hex("#2f8fd8");
        buttonImage.CornerRadius = 16;
        var b = button.GameObject.AddComponent<Button>();
        b.IsDefault = true;
        b.Bind(panelState, nameof(DemoPanel.buttonClicked));
        TextAt(button.Transform, "Text", "Click me", 34, 0, 0, 0, 0, TextAlign.Center, stretch: true);

        panelState.clicksLabel = TextAt(panel.Transform, "Clicks", "Clicks: 0", 34, 320, 168, 220, 44, TextAlign.Left);

        TextAt(panel.Transform, "Speed Label", "Speed", 30, 40, 255, 200, 40, TextAlign.Left);
        var sliderRect = Element(panel.Transform, "Speed").At(RectTransform.Anchors.TopLeft, 40, 300, 480, 36);
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 12f;
        slider.Value = 5f;
        slider.OnValueChanged.Add(new OperationBinding(panelState, nameof(DemoPanel.speedChanged)));
        panelState.speedLabel = TextAt(panel.Transform, "Speed Value", "5.0 m/s", 30, 330, 255, 190, 40, TextAlign.Right);

        TextAt(panel.Transform, "Snow Label", "Snowfall", 30, 40, 362, 200, 44, TextAlign.Left);
        var toggleRect = Element(panel.Transform, "Snowfall Toggle").At(RectTransform.Anchors.TopLeft, 420, 362, 100, 48);
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        toggle.IsOn = true;
        toggle.OnValueChanged.Add(new OperationBinding(panelState, nameof(DemoPanel.snowfallChanged)));

        var hint = TextAt(canvasObject.Transform, "Hint", "F11 full screen   F3 stats   Tab/Enter buttons", 26, 0, -24, 1000, 40, TextAlign.Center);
        hint.GetComponent<RectTransform>()!.At(RectTransform.Anchors.Bottom, 0, -30, 1000, 40);
        hint.Shadow = true;
    }

    static RectTransform Element(Transform parent, string name)
        => new GameObject(parent.GameObject.World, name, parent).AddComponent<RectTransform>();

    static Label TextAt(Transform parent, string name, string text, float size, float x, float y, float w, float h, TextAlign align, bool stretch = false)
    {
        var rect = Element(parent, name);
        if (stretch) rect.Stretch();
        else rect.At(RectTransform.Anchors.TopLeft, x, y, w, h);
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        return label;
    }

    static GameObject Shape(World world, string name, Shape shape, Vector3 position, Vector3 scale, Color color,
        bool isStatic = false, bool emissive = false, Transform? parent = null)
    {
        var o = new GameObject(world, name, parent);
        if (parent == null) o.Transform.Position = position;
        else o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Static = isStatic;
        r.Emissive = emissive;
        return o;
    }

    static void Tree(World world, Vector3 at)
    {
        Shape(world, "Tree", global::Snowline.Engine.Shape.Cylinder, at + new Vector3(0, 1f, 0), new Vector3(0.4f, 2f, 0.4f), Color.Hex("#5b3f2a"), isStatic: true);
        Shape(world, "Tree Crown", global::Snowline.Engine.Shape.Cone, at + new Vector3(0, 2.2f, 0), new Vector3(3.2f, 3.6f, 3.2f), Color.Hex("#2f5d3a"), isStatic: true);
        Shape(world, "Tree Top", global::Snowline.Engine.Shape.Cone, at + new Vector3(0, 4.4f, 0), new Vector3(2.2f, 2.6f, 2.2f), Color.Hex("#dfe9ee"), isStatic: true);
    }

    static void Lamp(World world, Vector3 at)
    {
        Shape(world, "Lamp Post", global::Snowline.Engine.Shape.Cylinder, at + new Vector3(0, 2.5f, 0), new Vector3(0.18f, 5f, 0.18f), Color.Hex("#30343a"), isStatic: true);
        Shape(world, "Lamp", global::Snowline.Engine.Shape.Sphere, at + new Vector3(0, 5.1f, 0), new Vector3(0.55f), new Color(1f, 0.9f, 0.6f), isStatic: true, emissive: true);
    }
}

/// <summary>Drives the demo's box up and down the street at the slider's speed.</summary>
public sealed class DemoMover : Component
{
    public float speed = 5f;
    public float length = 70f;
    public float startZ = 4f;
    float travelled;

    protected override void Update()
    {
        travelled += speed * Time.DeltaTime;
        float along = MathX.PingPong(travelled, length);
        bool forward = MathX.Repeat(travelled, length * 2) < length;
        Transform.Position = new Vector3(0, Transform.Position.Y, startZ + along);
        Transform.EulerAngles = new Vector3(0, forward ? 0 : 180, 0);
    }
}

/// <summary>The demo panel's operations: the button counts clicks, the slider sets the speed, the toggle the snowfall.</summary>
public sealed class DemoPanel : Component
{
    public DemoMover? mover;
    public GameObject? snowfall;
    public Label? clicksLabel;
    public Label? speedLabel;
    public AudioSource? clickSound;
    public int clicks;

    public void buttonClicked()
    {
        clicks++;
        if (clicksLabel != null) clicksLabel.Text = $"Clicks: {clicks}";
        clickSound?.Play();
        Log.Info($"demo: button clicked {clicks} time{(clicks == 1 ? "" : "s")}");
    }

    public void speedChanged(float value)
    {
        if (mover != null) mover.speed = value;
        if (speedLabel != null) speedLabel.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{value:0.0} m/s");
    }

    public void snowfallChanged(bool on) => snowfall?.SetActive(on);
}
