/*
 * Builds the "Demo" scene wholly in code. Build sets up the camera, light, ground, roads, snow,
 * houses, trees and lamps, then the moving box and the snowfall. It passes the box's DemoMover and
 * the snowfall object to BuildPanel, so both must exist before the panel is made. BuildPanel
 * stores them in a DemoPanel component on the canvas and binds the button, slider and toggle to
 * that component's methods by name.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Scenes;

/// <summary>
/// A small snowy street that shows every part of the drawing and the UI: lit shapes in fog, a
/// batch of static snow pieces, trees and lamps, a moving box with a blob shadow and a spray,
/// falling snow, a label in the world, and a panel with a button, a slider and a toggle.
/// </summary>
public static class DemoScene
{
    static readonly Color Asphalt = Builders.Asphalt;

    [Scene("Demo")]
    static void Build(World world)
    {
        // The camera stands 9 up and 22 behind the origin and looks 34 ahead and 8 down, a pitch
        // of about 13 degrees. The fog range is set against that place: the far end of the road,
        // at z 140, is 162 away and so just past FogEnd.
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

        Builders.Sun(world, 0.72f);
        Builders.SnowGround(world, null, "Ground", new Vector3(0, 0, 40), new Vector2(240, 240));
        Builders.Shape(world, "Road", null, Shape.Box, new Vector3(0, 0.01f, 40), new Vector3(10, 0.02f, 200), Asphalt);
        // This box is centred 0.002 higher than the main road's. With equal thickness its top lies
        // at 0.022 against 0.02, so the two surfaces don't flicker where they cross.
        Builders.Shape(world, "Cross Road", null, Shape.Box, new Vector3(0, 0.012f, 30), new Vector3(200, 0.02f, 9), Asphalt);

        // Snow on the road: many small static pieces, drawn as merged batches.
        var snowRoot = new GameObject(world, "Snow");
        // Makes 60 x 6 = 360 pieces. Columns run from x -3.75 to 3.75, inside the road's edges at
        // 5 either side, and rows start at z 36, just past the cross road, which ends at 34.5. A
        // step of 1.5 with pieces 1.4 wide leaves a gap of 0.1 between neighbours.
        for (int row = 0; row < 60; row++)
        for (int col = 0; col < 6; col++)
        {
            var piece = Builders.Shape(world, $"Snow {row}.{col}", snowRoot.Transform, Shape.Box,
                new Vector3(-3.75f + col * 1.5f, 0.15f, 36 + row * 1.5f), new Vector3(1.4f, 0.3f, 1.4f), Builders.Snow);
            piece.Tag = "snow";
        }

        Color[] walls = [Color.Hex("#b5503c"), Color.Hex("#d9c7a1"), Color.Hex("#6d8fa8"), Color.Hex("#8e6f5a"), Color.Hex("#c9a46b"), Color.Hex("#7f8c6a")];
        // Houses come in facing pairs: even numbers stand on the left, odd ones on the right.
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Integer division gives both houses of a pair the same z: 0 and 1 stand at 8, 2 and 3
            // at 30, up to 74 for the last pair.
            float z = 8 + (i / 2) * 22f;
            // A fixed spread instead of a random one, so the street is the same on every build.
            // The remainder runs 0, 2, 4, 1, 3 and repeats, giving heights 6, 11, 16, 8.5 and
            // 13.5.
            float height = 6 + (i * 37 % 5) * 2.5f;
            // There are more houses than colours, so the index wraps and houses 6 and 7 take the
            // first two colours again.
            Builders.Building(world, null, $"Building {i}", new Vector3(side * 16, 0, z), new Vector3(12, height, 14), walls[i % walls.Length]);
        }

        for (int i = 0; i < 14; i++)
        {
            // Trees alternate sides too, and i % 3 moves them 8, 9 or 10 out from the middle so
            // that they don't form a straight line.
            float side = i % 2 == 0 ? -1f : 1f;
            Builders.Tree(world, null, new Vector3(side * (8 + i % 3), 0, 2 + i * 7.5f), 5f);
        }
        // Lamps stand 1 outside the road's edge, with opposite headings so that the two sides
        // mirror each other.
        for (int i = 0; i < 6; i++) Builders.Lamp(world, null, new Vector3(i % 2 == 0 ? -6 : 6, 0, 4 + i * 14), heading: i % 2 == 0 ? 90f : -90f);

        // Not static, because DemoMover is added to it below. The cab, beacon, spray and label are
        // its children and travel with it.
        var mover = Builders.Shape(world, "Mover", null, Shape.Box, new Vector3(0, 0.9f, 18), new Vector3(2.4f, 1.6f, 3.6f), Color.Hex("#e8742a"), isStatic: false);
        mover.GetComponent<MeshRenderer>()!.CastShadow = true;
        Builders.Shape(world, "Cab", mover.Transform, Shape.Box, new Vector3(0, 1.2f, -0.7f), new Vector3(1.9f, 1.1f, 1.6f), Color.Hex("#f0f4f8"), isStatic: false);
        Builders.Shape(world, "Beacon", mover.Transform, Shape.Sphere, new Vector3(0, 1.9f, -0.7f), new Vector3(0.35f), Color.Yellow, isStatic: false, emissive: true);
        var spray = new GameObject(world, "Spray", mover.Transform);
        spray.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        spray.Transform.LocalEulerAngles = new Vector3(-35, 0, 0);
        var sprayEmitter = spray.AddComponent<ParticleEmitter>();
        // At 90 particles a second, each living 0.8 seconds, about 72 are in the air at once.
        sprayEmitter.Rate = 90;
        sprayEmitter.Lifetime = 0.8f;
        sprayEmitter.Speed = 5f;
        sprayEmitter.Size = 0.3f;
        var label = new GameObject(world, "Mover Label", mover.Transform);
        label.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var text = label.AddComponent<WorldText>();
        text.Text = "Snowline";
        text.Size = 0.8f;
        var move = mover.AddComponent<DemoMover>();

        var snowfall = Builders.Snowfall(world, null, 400f, new Vector3(60, 12, 60)).GameObject;
        BuildPanel(world, move, snowfall);
    }

    /// <summary>
    /// Offsets count right and down from the anchor, which is why the hint at the bottom edge takes
    /// a negative y to stand above it.
    /// </summary>
    static void BuildPanel(World world, DemoMover mover, GameObject snowfall)
    {
        var canvasObject = Builders.Canvas(world);
        // Made before the controls, since their bindings need it as a target. Its label fields are
        // filled further down, as each label is built.
        var panelState = canvasObject.AddComponent<DemoPanel>();
        panelState.mover = mover;
        panelState.snowfall = snowfall;
        var click = canvasObject.AddComponent<AudioSource>();
        click.Clip = "click";
        panelState.clickSound = click;

        var top = RectTransform.Anchors.TopLeft;
        var panel = Builders.Image(canvasObject.Transform, "Panel", top, 40, 40, 560, 430, new Color(0.09f, 0.12f, 0.18f, 0.82f), 24).Transform;

        Builders.Text(panel, "Title", "Snowline", top, 40, 28, 470, 70, 56, align: TextAlign.Left);
        Builders.Text(panel, "Subtitle", "Winter town demo", top, 40, 92, 470, 40, 30, new Color(0.7f, 0.8f, 0.92f), TextAlign.Left);

        var b = Builders.Button(panel, "Button", "Click me", top, 40, 150, 260, 76, Color.Hex("#2f8fd8"), 34);
        b.IsDefault = true;
        b.Bind(panelState, nameof(DemoPanel.buttonClicked));

        panelState.clicksLabel = Builders.Text(panel, "Clicks", "Clicks: 0", top, 320, 168, 220, 44, 34, align: TextAlign.Left);

        Builders.Text(panel, "Speed Label", "Speed", top, 40, 255, 200, 40, 30, align: TextAlign.Left);
        var slider = Builders.Element(panel, "Speed", top, 40, 300, 480, 36).AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 12f;
        // Set after the range, so that 5 lies within it, and before the binding is added, so this
        // assignment doesn't call speedChanged. The "5.0 m/s" text below is therefore written by
        // hand and has to be changed together with this value.
        slider.Value = 5f;
        slider.OnValueChanged.Add(new OperationBinding(panelState, nameof(DemoPanel.speedChanged)));
        panelState.speedLabel = Builders.Text(panel, "Speed Value", "5.0 m/s", top, 330, 255, 190, 40, 30, align: TextAlign.Right);

        Builders.Text(panel, "Snow Label", "Snowfall", top, 40, 362, 200, 44, 30, align: TextAlign.Left);
        var toggle = Builders.Element(panel, "Snowfall Toggle", top, 420, 362, 100, 48).AddComponent<Toggle>();
        // Also set before its binding, so snowfallChanged isn't called here; the value has to
        // agree with the state in which the snowfall was built.
        toggle.IsOn = true;
        toggle.OnValueChanged.Add(new OperationBinding(panelState, nameof(DemoPanel.snowfallChanged)));

        Builders.Text(canvasObject.Transform, "Hint", "F11 full screen   F3 stats   Tab/Enter buttons", RectTransform.Anchors.Bottom, 0, -30, 1000, 40, 26);
    }
}
