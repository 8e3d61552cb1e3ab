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

        // The engine-force caption carries the gauge: switching it off hides the whole readout.
        var view = Builders.Text(hud, "EngineForceView", "ENGINE FORCE", A.BottomLeft, 48, -196, 420, 50, 36f, align: TextAlign.Left);
        var back = Builders.Image(view.Transform, "Back", A.TopLeft, -16, 56, 460, 150, HudBack, 20f);
        back.RaycastTarget = false;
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
    }

    /// <summary>How to fly, with the control panel's own keys: on the left, under the mission dialog and the countdown, leaving the helicopter in view.</summary>
    static GameObject BuildInfoPanel(World world, Transform hud, UIGameController ui, ControlPanel keys)
    {
        var card = Builders.Image(hud, "InfoPanel", A.TopLeft, 40, 250, 960, 575, new Color(0.08f, 0.14f, 0.24f, 0.92f), 24f);
        card.Outline = new Color(1f, 0.85f, 0.3f);
        var t = card.GameObject.Transform;
        Builders.Text(t, "Title", "HOW TO FLY", A.Top, 0, 22, 900, 56, 44f, new Color(1f, 0.85f, 0.3f));
        string[] rules =
        [
            "Fly through the rings in order: follow the arrow.",
            "Hit the ground or a roof too hard and it's over.",
        ];
        var bound = ControlPanelKeys.Lines(world.Input.Bindings);
        var labels = new Label[bound.Length];
        for (int i = 0; i < bound.Length + rules.Length; i++)
        {
            var line = Builders.Text(t, $"Line {i + 1}", i < bound.Length ? bound[i] : rules[i - bound.Length], A.TopLeft, 36, 86 + i * 43, 900, 43, 30f,
                align: TextAlign.Left);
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

    static Label SetText(GameObject panel, string name, string text)
    {
        var label = Builders.CardOf(panel).Find(name)?.GameObject.GetComponent<Label>()
            ?? throw new InvalidOperationException($"{panel.Name} has no label '{name}'");
        label.Text = text;
        return label;
    }
}
