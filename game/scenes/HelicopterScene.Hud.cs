using System.Numerics;
using Snowline.Engine;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

public static partial class HelicopterScene
{
    static readonly Color HudBack = new(0.08f, 0.12f, 0.2f, 0.75f);
    static readonly Color HudButton = new(0.15f, 0.2f, 0.3f, 0.85f);

    /// <summary>
    /// The flight HUD: pause, restart and information buttons, the engine-force gauge with height,
    /// speed and rings, and the information panel that shows at the start.
    /// </summary>
    static void BuildFlightHud(World world, Transform hud, GamePlayManager gpm, Helicopter heli, CheckpointController chain)
    {
        var uiObject = new GameObject(world, "UIGameController");
        var ui = uiObject.AddComponent<UIGameController>();

        Builders.Button(hud, "PauseButton", "II", A.TopRight, -40, 40, 120, 120, HudButton, 56f)
            .Bind(gpm, nameof(GamePlayManager.pauseGame));
        var info = Builders.Button(hud, "InfoButton", "?", A.TopRight, -180, 40, 120, 120, HudButton, 64f);
        info.Bind(ui, nameof(UIGameController.ShowInfo));
        var restart = Builders.Button(hud, "RestartButton", "Restart", A.TopRight, -320, 40, 220, 120, HudButton, 40f);
        restart.Bind(ui, nameof(UIGameController.RestartGame));

        // The engine-force caption carries the gauge: switching it off hides the whole readout. Its
        // own text is left clear: the caption shows on the gauge's backing, where snow cannot wash it out.
        var view = Builders.Text(hud, "EngineForceView", EngineForceCaption, A.BottomLeft, 48, -196, 420, 50, 36f, new Color(0f, 0f, 0f, 0f), TextAlign.Left);
        var plate = Builders.Image(view.Transform, "Back", A.TopLeft, -16, -4, 460, 210, HudBack, 20f);
        plate.RaycastTarget = false;
        Builders.Text(plate.Transform, "Caption", EngineForceCaption, A.TopLeft, 16, 4, 420, 50, 36f, align: TextAlign.Left);
        var back = Builders.Element(plate.Transform, "Readouts", A.TopLeft, 0, 60, 460, 150);
        var force = Builders.Element(back.Transform, "Force", A.TopLeft, 20, 20, 420, 34).AddComponent<Slider>();
        force.MinValue = 0f;
        force.MaxValue = HelicopterController.MaxEngineForce;
        force.Interactable = false;
        force.ShowHandle = false;
        force.FillColor = new Color(1f, 0.6f, 0.2f);
        var readout = Builders.Text(back.Transform, "Readout", "", A.TopLeft, 20, 64, 420, 40, 30f, align: TextAlign.Left);
        var rings = Builders.Text(back.Transform, "Rings", "", A.TopLeft, 20, 104, 280, 40, 30f, new Color(1f, 0.85f, 0.3f), TextAlign.Left);
        var forceText = Builders.Text(back.Transform, "ForceValue", "", A.TopRight, -20, 104, 140, 40, 30f, align: TextAlign.Right);
        var gauge = view.GameObject.AddComponent<FlightGauge>();
        gauge.forceText = forceText;
        gauge.heli = heli.Controller;
        gauge.chain = chain;
        gauge.force = force;
        gauge.readout = readout;
        gauge.rings = rings;

        ui.EngineForceView = view;
        ui.RestartButton = restart.GameObject;
        ui.InfoButton = info.GameObject;
        ui.InfoPanel = BuildInfoPanel(world, hud, ui, heli.Panel);
        ui.countdown = gpm.time;
        ui.dialog = gpm.dialogScript.GameObject;

        var behind = Notice(hud, "RingBehind", "The ring is behind you: turn round", 190);
        var cue = heli.Pointer.GetComponent<PointerCue>()!;
        cue.behindText = behind;
        var edge = Notice(hud, "EdgeWarning", FlightArea.Warning, 270);
        var area = heli.Root.AddComponent<FlightArea>();
        area.body = heli.Controller.HelicopterModel;
        area.centre = Vector3.Zero;
        area.radius = FlightRadius;
        area.warning = edge;
        BuildFlightControls(world, hud, heli.Controller, ui);
    }

    const string EngineForceCaption = "ENGINE FORCE";

    /// <summary>A line on a dark plate under the countdown, hidden until its component shows it.</summary>
    static GameObject Notice(Transform hud, string name, string text, float y)
    {
        var plate = Builders.Image(hud, name, A.Top, 0, y, 900, 66, new Color(0.3f, 0.1f, 0.05f, 0.85f), 20f);
        plate.RaycastTarget = false;
        Builders.Text(plate.Transform, "Text", text, A.Center, 0, 0, 880, 60, 38f, new Color(1f, 0.85f, 0.6f));
        plate.GameObject.SetActive(false);
        return plate.GameObject;
    }

    /// <summary>
    /// The on-screen flight controls: the collective (engine force up and down) and yaw on the
    /// left, forward and back on the right, clear of the engine-force gauge and the card.
    /// </summary>
    static void BuildFlightControls(World world, Transform hud, HelicopterController heli, UIGameController ui)
    {
        var o = Builders.Cover(hud, "FlightControls");
        var controls = o.AddComponent<FlightControls>();
        controls.heli = heli;
        controls.ui = ui;
        var buttons = Builders.Cover(o.Transform, "FlightButtons");
        controls.buttons = buttons;
        var pad = new Color(0.2f, 0.22f, 0.26f, 0.8f);
        var t = buttons.Transform;
        Builders.Hold(Builders.Button(t, "CollectiveUp", "UP", A.BottomLeft, 540, -300, 180, 150, new Color(0.85f, 0.5f, 0.15f, 0.85f), 44f), controls, "up");
        Builders.Hold(Builders.Button(t, "CollectiveDown", "DOWN", A.BottomLeft, 540, -120, 180, 150, new Color(0.55f, 0.35f, 0.15f, 0.85f), 40f), controls, "down");
        Builders.Hold(Builders.Button(t, "YawLeft", "<", A.BottomRight, -500, -60, 180, 180, pad, 90f), controls, "left");
        Builders.Hold(Builders.Button(t, "YawRight", ">", A.BottomRight, -300, -60, 180, 180, pad, 90f), controls, "right");
        Builders.Hold(Builders.Button(t, "Forward", "FWD", A.BottomRight, -60, -260, 200, 200, new Color(0.2f, 0.6f, 0.3f, 0.85f), 44f), controls, "forward");
        Builders.Hold(Builders.Button(t, "Back", "BACK", A.BottomRight, -60, -60, 200, 180, new Color(0.55f, 0.3f, 0.2f, 0.85f), 40f), controls, "back");
        buttons.SetActive(false);
    }

    /// <summary>Width of the how-to-fly card: it keeps to the left third, clear of the first ring ahead of the pad.</summary>
    public const float CardWidth = 680f;

    /// <summary>How to fly, with the control panel's own keys: on the left, under the mission dialog and the countdown, leaving the helicopter and the first ring in view.</summary>
    static GameObject BuildInfoPanel(World world, Transform hud, UIGameController ui, ControlPanel keys)
    {
        string[] rules =
        [
            "Flying forward sinks: add engine force.",
            "Fly the rings in order: follow the arrow.",
            "Land gently: a hard hit ends the flight.",
        ];
        var bound = ControlPanelKeys.Lines(world.Input.Bindings);
        const float top = 80f, step = 40f;
        int count = bound.Length + rules.Length;
        var card = Builders.Image(hud, "InfoPanel", A.TopLeft, 40, 250, CardWidth, top + count * step + 120f, new Color(0.08f, 0.14f, 0.24f, 0.92f), 24f);
        card.Outline = new Color(1f, 0.85f, 0.3f);
        var t = card.GameObject.Transform;
        Builders.Text(t, "Title", "HOW TO FLY", A.Top, 0, 20, CardWidth - 40f, 56, 44f, new Color(1f, 0.85f, 0.3f));
        var labels = new Label[bound.Length];
        for (int i = 0; i < count; i++)
        {
            var line = Builders.Text(t, $"Line {i + 1}", i < bound.Length ? bound[i] : rules[i - bound.Length], A.TopLeft, 28, top + i * step, CardWidth - 48f, step, 26f,
                i < bound.Length ? null : new Color(1f, 0.9f, 0.65f), TextAlign.Left);
            if (i < bound.Length) labels[i] = line;
        }
        keys.GameObject.GetComponent<ControlPanelKeys>()!.lines = labels;
        var fly = Builders.Button(t, "Fly", "Fly!", A.Bottom, 0, -20, 300, 80, new Color(0.2f, 0.6f, 0.3f), 44f);
        fly.Bind(ui, nameof(UIGameController.HideInfo));
        fly.IsDefault = true; // Enter closes the panel too
        return card.GameObject;
    }

    /// <summary>The session panels' texts for a flight; returns the fail panel's hint, which a crash rewrites.</summary>
    static Label FlightPanels(GamePlayManager gpm, FlightRow course)
    {
        SetText(gpm.levelFailPanel, "Title", "Flight Over");
        var failHint = SetText(gpm.levelFailPanel, "Hint", course.FailText);
        SetText(gpm.levelCompletePanel, "Title", "Course Complete!");
        SetText(gpm.levelCompletePanel, "Hint", course.CompleteText);
        return failHint;
    }

    /// <summary>
    /// A missing child and a child without a Label both end in the exception, so a renamed label
    /// stops the scene's build instead of leaving the wrong text on the panel.
    /// </summary>
    static Label SetText(GameObject panel, string name, string text)
    {
        var label = Builders.CardOf(panel).Find(name)?.GameObject.GetComponent<Label>()
            ?? throw new InvalidOperationException($"{panel.Name} has no label '{name}'");
        label.Text = text;
        return label;
    }
}
