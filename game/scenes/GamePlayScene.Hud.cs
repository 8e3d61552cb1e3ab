/*
 * Builds the 2D side of the driving scene: countdown, mission dialog, driving HUD, session panels
 * and screen fader. The countdown and dialog builders return their component to the caller, while
 * BuildHud and BuildPanels store what play needs later in fields of the GamePlayManager, which
 * must exist before they run. Buttons call that manager or the on-screen controls through methods
 * bound by name. The dialog and the fader move through Animator parameters, so their parameter
 * names must match the code that sets them. Panels are sorted at 5 and the fader at 20, so a fade
 * also covers the panels.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;
using static Snowline.Game.Builders;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

public static partial class GamePlayScene
{
    /// <summary>
    /// The label starts empty and is handed to the Timer through its text field; the caller gets
    /// the Timer itself.
    /// </summary>
    internal static Timer BuildCountdown(World world, Transform hud)
    {
        var back = image(world, "Countdown", hud, A.Top, 0, 70, 260, 100, new Color(0.08f, 0.12f, 0.2f, 0.75f), 20f);
        // The box is only for reading, so it lets the pointer through to whatever lies beneath it.
        back.RaycastTarget = false;
        var o = back.GameObject;
        var timer = o.AddComponent<Timer>();
        timer.text = label(world, o.Transform, "Text", "", A.Center, 0, 0, 240, 90, 64f);
        return timer;
    }

    /// <summary>
    /// Shared by the Animator's moves and the opening clip, so the first pop-in takes as long as
    /// later ones.
    /// </summary>
    const float DialogPopSeconds = 0.35f;
    /// <summary>
    /// "In" and "out" speak of the black image, not of the view: this is the time the screen takes
    /// to go dark, and the next one the time it takes to clear.
    /// </summary>
    const float FadeInSeconds = 0.8f;
    const float FadeOutSeconds = 1f;

    internal static DialogScript BuildDialog(World world, Transform hud)
    {
        var back = image(world, "MissionDialog", hud, A.Top, 0, 260, 1200, 200, new Color(0.08f, 0.16f, 0.3f, 0.92f), 26f);
        back.Outline = new Color(1f, 0.85f, 0.3f);
        back.RaycastTarget = false;
        var o = back.GameObject;
        var dialog = o.AddComponent<DialogScript>();
        // "complete" false is the shown state: the box pops back up; true scales it away.
        var anim = o.AddComponent<Animator>();
        anim.When("complete", false).ScaleTo(Vector3.One).Over(DialogPopSeconds, Ease.Out);
        // Only x and y shrink; z stays 1, as in the clip below.
        anim.When("complete", true).ScaleTo(new Vector3(0f, 0f, 1f)).Over(DialogPopSeconds, Ease.In);
        // The Animator has no transition on enable, so the opening pop-in is a clip played when
        // the box first shows, keyed along the same ease out.
        var popIn = new AnimationClip("PopIn");
        // Five keys, both ends included, so the clip starts at size 0 and ends at exactly 1, the
        // scale the Animator holds while "complete" is false. A different last key would make the
        // box jump when the clip ends.
        for (int i = 0; i <= 4; i++)
        {
            // The curve 1 - (1 - k)² is fast first and slow at the end: k of 0, 0.25, 0.5, 0.75
            // and 1 gives sizes 0, 0.4375, 0.75, 0.9375 and 1, at times from 0 to 0.35 seconds.
            float k = i / 4f, size = 1f - (1f - k) * (1f - k);
            popIn.Scale(k * DialogPopSeconds, new Vector3(size, size, 1f));
        }
        o.AddComponent<Animation>().AddClip(popIn);
        label(world, o.Transform, "Mission", "MISSION", A.Top, 0, 34, 600, 44, 34f, new Color(1f, 0.85f, 0.3f));
        dialog.dialogText = label(world, o.Transform, "DialogText", "Follow the markers to your destination", A.Center, 0, 22, 1140, 90, 54f);
        return dialog;
    }

    /// <summary>The rest of the HUD: gauge, pause and controls buttons, pedals, steering and the howl button.</summary>
    static void BuildHud(World world, Transform hud, GamePlayManager gpm)
    {
        var gaugeBack = image(world, "SnowGauge", hud, A.TopLeft, 40, 40, 520, 110, new Color(0.08f, 0.12f, 0.2f, 0.75f), 20f);
        gaugeBack.RaycastTarget = false;
        var gaugeBox = gaugeBack.GameObject;
        label(world, gaugeBox.Transform, "Caption", "Snow cleared", A.TopLeft, 24, 12, 300, 40, 32f, align: TextAlign.Left);
        var sliderObject = uiElement(world, "Slider", gaugeBox.Transform, A.Bottom, 0, -18, 470, 34);
        var slider = sliderObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.Value = 0f;
        // A slider used as a gauge: the player can't drag it and it shows no handle. Its value,
        // from 0 to 100, is changed only from code, through the manager's field.
        slider.Interactable = false;
        slider.ShowHandle = false;
        slider.FillColor = new Color(0.35f, 0.8f, 1f);
        gpm.snowCountSlider = slider;

        button(world, hud, "PauseButton", "II", A.TopRight, -40, 40, 120, 120, new Color(0.15f, 0.2f, 0.3f, 0.85f), 56f)
            .Bind(gpm, nameof(GamePlayManager.pauseGame));
        // Offsets from a right-hand anchor are negative to go inwards. The pause button takes up
        // 40 to 160 from the edge, so -180 leaves a gap of 20.
        button(world, hud, "ControlsButton", "Wheel", A.TopRight, -180, 40, 170, 120, new Color(0.15f, 0.2f, 0.3f, 0.85f), 36f)
            .Bind(gpm, nameof(GamePlayManager.changeControls));

        var controlsObject = cover(world, "DrivingControls", hud);
        // One component receives the presses of both pedals and both steering buttons, and holds
        // the two steering layouts built below.
        var controls = controlsObject.AddComponent<OnScreenDrivingControls>();
        var pedal = new Color(0.2f, 0.22f, 0.26f, 0.8f);
        Hold(button(world, controlsObject.Transform, "GasPedal", "GAS", A.BottomRight, -60, -60, 200, 260, new Color(0.2f, 0.6f, 0.3f, 0.85f)), controls, "gas");
        Hold(button(world, controlsObject.Transform, "BrakePedal", "BRAKE", A.BottomRight, -290, -60, 200, 200, new Color(0.7f, 0.22f, 0.2f, 0.85f), 36f), controls, "brake");
        // The arrows have a parent of their own, so one SetActive call can switch the pair.
        var steer = cover(world, "SteerButtons", controlsObject.Transform);
        Hold(button(world, steer.Transform, "SteerLeft", "<", A.BottomLeft, 60, -60, 200, 200, pedal, 90f), controls, "left");
        Hold(button(world, steer.Transform, "SteerRight", ">", A.BottomLeft, 290, -60, 200, 200, pedal, 90f), controls, "right");
        // The corner radius of 190 is half the side of 380, which turns the square into a circle;
        // change both together.
        var rim = image(world, "SteeringWheel", controlsObject.Transform, A.BottomLeft, 60, -50, 380, 380, new Color(0.1f, 0.1f, 0.12f, 0.35f), 190f);
        var wheel = rim.GameObject;
        rim.Outline = new Color(0.9f, 0.9f, 0.95f, 0.9f);
        rim.OutlineWidth = 26f;
        // Centred 95 above the hub and 170 long, the spoke reaches from 10 to 180 out, inside the
        // radius of 190. As a child of the wheel it turns with it.
        var knob = image(world, "Spoke", wheel.Transform, A.Center, 0, -95, 40, 170, new Color(0.9f, 0.9f, 0.95f, 0.9f)).GameObject;
        // The wheel covers the same corner as the arrow buttons, so only one of the two layouts
        // should be on at a time; the arrows are the starting one.
        wheel.SetActive(false);
        controls.steerButtons = steer;
        controls.steeringWheel = wheel;
        controls.wheelKnob = knob.GetComponent<RectTransform>();

        var howl = button(world, hud, "HowlButton", "HOWL", A.BottomRight, -60, -360, 200, 120, new Color(0.45f, 0.35f, 0.6f, 0.85f));
        // Hidden at the start; the manager's field is the handle for showing it. It stands 40
        // above the gas pedal, whose top is 320 from the bottom edge.
        howl.GameObject.SetActive(false);
        gpm.howlButton = howl.GameObject;
    }


    // A hold-to-act control: its press and release call the "…Down" and "…Up" operations.
    static void Hold(Button b, Component target, string operation)
    {
        // The method names are put together from text: "gas" binds gasDown and gasUp. The compiler
        // doesn't check them, so renaming such a method means changing the word passed to Hold as
        // well.
        b.BindDown(target, operation + "Down");
        b.BindUp(target, operation + "Up");
    }

    /// <summary>The session's panels, on a canvas of their own above the HUD (a cut-scene may hide the HUD, never an end panel).</summary>
    internal static void BuildPanels(World world, GamePlayManager gpm)
    {
        var panels = canvas(world, "PanelCanvas", sortOrder: 5).Transform;

        // Rows on the cards are 130 apart, here 220, 350, 480 and 610, so another row needs a
        // taller card too.
        var pause = panel(world, panels, "PausePanel", "Paused", 900, 790);
        var card = cardOf(pause);
        button(world, card, "Resume", "Resume", A.Top, 0, 220, 520).Bind(gpm, nameof(GamePlayManager.resumeGame));
        button(world, card, "Restart", "Restart", A.Top, 0, 350, 520).Bind(gpm, nameof(GamePlayManager.restartGameWithAd));
        button(world, card, "Vehicles", "Change Vehicle", A.Top, 0, 480, 520).Bind(gpm, nameof(GamePlayManager.toVehicleSelection));
        button(world, card, "MainMenu", "Main Menu", A.Top, 0, 610, 520).Bind(gpm, nameof(GamePlayManager.toMainMenu));
        gpm.pausePanel = pause;

        var failed = panel(world, panels, "LevelFailPanel", "Time's Up!", 900, 770);
        // The variable is used again for each panel. It must be set to the new panel's card before
        // its labels and buttons are added, or they land on the previous one.
        card = cardOf(failed);
        label(world, card, "Hint", "The roads are still snowed in.", A.Top, 0, 170, 800, 60, 40f);
        gpm.rewardText = label(world, card, "RewardText", "", A.Top, 0, 240, 820, 50, 34f, new Color(1f, 0.7f, 0.4f));
        button(world, card, "Restart", "Try Again", A.Top, 0, 330, 520, color: new Color(0.2f, 0.6f, 0.3f)).Bind(gpm, nameof(GamePlayManager.restartGame));
        button(world, card, "SkipLevel", "Skip Level (Video)", A.Top, 0, 460, 520).Bind(gpm, nameof(GamePlayManager.showAdmobRewardedVideo));
        // Doesn't leave at once: the extra argument true is passed to toggleConfirmPanel, and the
        // confirm panel's "Yes" then goes to the menu. Its "No" calls the same method with false.
        button(world, card, "MainMenu", "Main Menu", A.Top, 0, 590, 520).Bind(gpm, nameof(GamePlayManager.toggleConfirmPanel), true);
        gpm.levelFailPanel = failed;

        var confirm = panel(world, panels, "ConfirmPanel", "Leave this level?", 900, 480);
        card = cardOf(confirm);
        button(world, card, "Yes", "Yes", A.Top, -150, 280, 260).Bind(gpm, nameof(GamePlayManager.toMainMenuWithAd));
        button(world, card, "No", "No", A.Top, 150, 280, 260, color: new Color(0.2f, 0.6f, 0.3f)).Bind(gpm, nameof(GamePlayManager.toggleConfirmPanel), false);
        gpm.confirmPanel = confirm;

        var complete = panel(world, panels, "LevelCompletePanel", "Level Complete!", 900, 700);
        card = cardOf(complete);
        label(world, card, "Hint", "The roads are clear. Well done!", A.Top, 0, 170, 800, 60, 40f);
        var next = button(world, card, "Next", "Next Level", A.Top, 0, 260, 520, color: new Color(0.2f, 0.6f, 0.3f));
        next.Bind(gpm, nameof(GamePlayManager.gotoLevelSelection));
        // The default button of this panel, so confirming without the pointer goes on to the next
        // level.
        next.IsDefault = true;
        gpm.nextBtn = next.GameObject;
        button(world, card, "Restart", "Play Again", A.Top, 0, 390, 520).Bind(gpm, nameof(GamePlayManager.restartGame));
        button(world, card, "MainMenu", "Main Menu", A.Top, 0, 520, 520).Bind(gpm, nameof(GamePlayManager.toMainMenuWithAd));
        gpm.levelCompletePanel = complete;

        var rate = panel(world, panels, "RateUsPanel", "Enjoying Snowline?", 900, 480);
        card = cardOf(rate);
        label(world, card, "Ask", "A rating helps us plough on.", A.Top, 0, 170, 800, 60, 40f);
        button(world, card, "Rate", "Rate Now", A.Top, -150, 300, 280, color: new Color(0.95f, 0.7f, 0.15f)).Bind(gpm, nameof(GamePlayManager.RateUs));
        button(world, card, "Later", "Later", A.Top, 150, 300, 280).Bind(gpm, nameof(GamePlayManager.toggleRatePanel), false);
        gpm.rateUsPanel = rate;

        var loading = cover(world, "LoadingPanel", panels, new Color(0.06f, 0.09f, 0.15f));
        label(world, loading.Transform, "Text", "Loading...", A.Center, 0, 0, 800, 120, 72f);
        // Switched off here, since it would otherwise cover the panels from the start; the manager
        // turns it on through its field.
        loading.SetActive(false);
        gpm.loadingPanel = loading;
    }

    /// <summary>
    /// The Animator and MyScreenFader sit on the parent, not on the image, so they stay active
    /// while the image is switched off.
    /// </summary>
    internal static void BuildFader(World world)
    {
        var top = canvas(world, "FaderCanvas", sortOrder: 20);
        var o = cover(world, "ScreenFader", top.Transform);
        o.AddComponent<MyScreenFader>();
        // Starts black but fully transparent, so the first "start" fade runs from clear to dark.
        var fadeImage = cover(world, "FadeImage", o.Transform, new Color(0f, 0f, 0f, 0f));
        // The image spans the whole screen, so as a pointer target it would catch the clicks meant
        // for the canvases below.
        fadeImage.GetComponent<Image>()!.RaycastTarget = false;
        fadeImage.SetActive(false);
        // "start" darkens the screen, "resume" clears it again; the image itself stays switched on.
        var anim = o.AddComponent<Animator>();
        anim.When("start").On(fadeImage).FadeTo(1f).Over(FadeInSeconds);
        anim.When("resume").On(fadeImage).FadeTo(0f).Over(FadeOutSeconds);
    }
}
