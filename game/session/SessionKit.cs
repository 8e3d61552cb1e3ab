using System.Numerics;
using Snowline.Engine;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

/// <summary>
/// The session every mode's scene opens: the HUD canvas with the countdown and the mission dialog,
/// the session manager holding the mode, the camera and the player, the mode's own HUD, the
/// pause, fail, confirm, complete and rate panels with the settings overlays, the records
/// (best times, medals, the ghost and the splits: <see cref="RunKeeper"/>), and the fader.
/// Creation order matters where frame callbacks meet: the countdown is made before the manager,
/// so the manager sees the fail flag in the frame it is raised.
/// <para>
/// A mode without the campaign's quad bike and bulldozer has its player in their slots, and a
/// mode without blades has one switched-off empty object in the three spray slots, so the
/// components that switch vehicles and sprays find something in every slot.
/// </para>
/// </summary>
public static class SessionKit
{
    /// <summary>Builds the session of a mode's scene and returns its manager.</summary>
    public static GamePlayManager Open(World world, SessionPlan plan)
    {
        var hud = Builders.Canvas(world, "MainCanvas");
        var countdown = BuildCountdown(world, hud.Transform);
        var dialog = BuildDialog(world, hud.Transform);
        var gpm = BuildManager(world, plan.Mode, plan.Camera, hud, countdown, dialog);
        gpm.player = plan.Player;
        gpm.quadBike = plan.QuadBike ?? plan.Player;
        gpm.Buldozer = plan.Bulldozer ?? plan.Player;
        GameObject? noSpray = null;
        GameObject NoSpray()
        {
            if (noSpray != null) return noSpray;
            noSpray = new GameObject(world, "No Spray");
            noSpray.SetActive(false);
            return noSpray;
        }
        gpm.playerSnow = plan.PlayerSpray ?? NoSpray();
        gpm.quadSnow = plan.QuadSpray ?? NoSpray();
        gpm.buldozerSnow = plan.BulldozerSpray ?? NoSpray();

        plan.Hud?.Invoke(hud.Transform, gpm);
        BuildPanels(world, gpm);
        RecordsHud.Attach(gpm, hud.Transform, Builders.CardOf(gpm.levelCompletePanel));
        if (!plan.VehicleToChange) DropVehicleButton(gpm);
        BuildFader(world);
        return gpm;
    }

    /// <summary>The session manager with its click sound and keys, holding the mode, the camera, the HUD, the countdown and the dialog.</summary>
    static GamePlayManager BuildManager(World world, GameMode mode, GameObject camera, GameObject hud, Timer countdown, DialogScript dialog)
    {
        var gpmObject = new GameObject(world, "GamePlayManager");
        var gpm = gpmObject.AddComponent<GamePlayManager>();
        var click = gpmObject.AddComponent<AudioSource>();
        click.Clip = "click";
        gpmObject.AddComponent<SessionKeys>().gpm = gpm;
        gpm.mode = mode;
        gpm.mainCam = camera;
        gpm.mainCanvas = hud;
        gpm.time = countdown;
        gpm.dialogScript = dialog;
        gpm.BtnSound = click;
        dialog.gpm = gpm;
        return gpm;
    }

    static Timer BuildCountdown(World world, Transform hud)
    {
        var back = Builders.Image(hud, "Countdown", A.Top, 0, 70, 260, 100, new Color(0.08f, 0.12f, 0.2f, 0.75f), 20f);
        back.RaycastTarget = false;
        var o = back.GameObject;
        var timer = o.AddComponent<Timer>();
        timer.text = Builders.Text(o.Transform, "Text", "", A.Center, 0, 0, 240, 90, 64f);
        return timer;
    }

    const float DialogPopSeconds = 0.35f;
    const float FadeInSeconds = 0.8f;
    const float FadeOutSeconds = 1f;

    static DialogScript BuildDialog(World world, Transform hud)
    {
        // Below the vehicle and above the banners, between the steering and the pedals: it hides
        // neither the road ahead nor the labels at the top.
        var back = Builders.Image(hud, "MissionDialog", A.Bottom, 0, -172, 920, 170, new Color(0.08f, 0.16f, 0.3f, 0.92f), 26f);
        back.Outline = new Color(1f, 0.85f, 0.3f);
        back.RaycastTarget = false;
        var o = back.GameObject;
        var dialog = o.AddComponent<DialogScript>();
        // "complete" false is the shown state: the box pops back up; true scales it away.
        var anim = o.AddComponent<Animator>();
        anim.When("complete", false).ScaleTo(Vector3.One).Over(DialogPopSeconds, Ease.Out);
        anim.When("complete", true).ScaleTo(new Vector3(0f, 0f, 1f)).Over(DialogPopSeconds, Ease.In);
        // The Animator has no transition on enable, so the opening pop-in is a clip played when
        // the box first shows, keyed along the same ease out.
        var popIn = new AnimationClip("PopIn");
        for (int i = 0; i <= 4; i++)
        {
            float k = i / 4f, size = 1f - (1f - k) * (1f - k);
            popIn.Scale(k * DialogPopSeconds, new Vector3(size, size, 1f));
        }
        o.AddComponent<Animation>().AddClip(popIn);
        Builders.Text(o.Transform, "Mission", "MISSION", A.Top, 0, 18, 600, 44, 32f, new Color(1f, 0.85f, 0.3f));
        // Two lines below the heading: the longest mission texts wrap inside the box.
        dialog.dialogText = Builders.Text(o.Transform, "DialogText", "Follow the markers to your destination", A.Center, 0, 26, 880, 100, 40f, wrap: true);
        return dialog;
    }

    /// <summary>An end panel's hint under its title: each mode's own line, in up to two lines.</summary>
    static Label Hint(Transform card, string text) => Builders.Text(card, "Hint", text, A.Top, 0, 168, 800, 86, 36f, wrap: true);

    /// <summary>The session's panels, on a canvas of their own above the HUD (a cut-scene may hide the HUD, never an end panel).</summary>
    static void BuildPanels(World world, GamePlayManager gpm)
    {
        var panels = Builders.Canvas(world, "PanelCanvas", sortOrder: 5).Transform;

        var pause = Builders.Panel(panels, "PausePanel", "Paused", 900, 910);
        var card = Builders.CardOf(pause);
        Builders.Button(card, "Resume", "Resume", A.Top, 0, 200, 520).Bind(gpm, nameof(GamePlayManager.resumeGame));
        Builders.Button(card, "Restart", "Restart", A.Top, 0, 330, 520).Bind(gpm, nameof(GamePlayManager.restartGameWithAd));
        Builders.Button(card, "Vehicles", "Change Vehicle", A.Top, 0, 460, 520).Bind(gpm, nameof(GamePlayManager.toVehicleSelection));
        Builders.Button(card, "MainMenu", "Main Menu", A.Top, 0, 590, 520).Bind(gpm, nameof(GamePlayManager.toMainMenu));
        Builders.Button(card, "Settings", "Settings", A.Top, -135, 730, 250, 100, fontSize: 40f).Bind(gpm, nameof(GamePlayManager.openSettings));
        Builders.Button(card, "Controls", "Controls", A.Top, 135, 730, 250, 100, fontSize: 40f).Bind(gpm, nameof(GamePlayManager.openControls));
        gpm.pausePanel = pause;
        BuildSettingsOverlays(world, gpm);

        var failed = Builders.Panel(panels, "LevelFailPanel", "Time's Up!", 900, 770);
        card = Builders.CardOf(failed);
        var failHint = Hint(card, "The roads are still snowed in.");
        gpm.rewardText = Builders.Text(card, "RewardText", "", A.Top, 0, 262, 820, 50, 34f, new Color(1f, 0.7f, 0.4f));
        Builders.Button(card, "Restart", "Try Again", A.Top, 0, 330, 520, color: new Color(0.2f, 0.6f, 0.3f)).Bind(gpm, nameof(GamePlayManager.restartGame));
        Builders.Button(card, "SkipLevel", "Skip Level (Video)", A.Top, 0, 460, 520).Bind(gpm, nameof(GamePlayManager.showAdmobRewardedVideo));
        Builders.Button(card, "MainMenu", "Main Menu", A.Top, 0, 590, 520).Bind(gpm, nameof(GamePlayManager.toggleConfirmPanel), true);
        gpm.levelFailPanel = failed;

        var confirm = Builders.Panel(panels, "ConfirmPanel", "Leave this level?", 900, 480);
        card = Builders.CardOf(confirm);
        Builders.Button(card, "Yes", "Yes", A.Top, -150, 280, 260).Bind(gpm, nameof(GamePlayManager.toMainMenuWithAd));
        Builders.Button(card, "No", "No", A.Top, 150, 280, 260, color: new Color(0.2f, 0.6f, 0.3f)).Bind(gpm, nameof(GamePlayManager.toggleConfirmPanel), false);
        gpm.confirmPanel = confirm;

        // Under the hint, the run's time, medal and best (RecordsHud), then the buttons.
        const float b = RecordsHud.CompleteRowsEnd + 10f;
        var complete = Builders.Panel(panels, "LevelCompletePanel", "Level Complete!", 900, b + 440);
        card = Builders.CardOf(complete);
        var completeHint = Hint(card, "The roads are clear. Well done!");
        var next = Builders.Button(card, "Next", "Next Level", A.Top, 0, b, 520, color: new Color(0.2f, 0.6f, 0.3f));
        next.Bind(gpm, nameof(GamePlayManager.gotoLevelSelection));
        next.IsDefault = true;
        gpm.nextBtn = next.GameObject;
        var endPanels = gpm.GameObject.AddComponent<SessionPanels>();
        var ending = Builders.Button(card, "Ending", "The Finale", A.Top, 0, b, 520, color: new Color(0.95f, 0.7f, 0.15f));
        ending.Bind(endPanels, nameof(SessionPanels.toEnding));
        ending.IsDefault = true;
        var again = Builders.Button(card, "Restart", "Play Again", A.Top, 0, b + 130, 520).Bind(gpm, nameof(GamePlayManager.restartGame));
        var menu = Builders.Button(card, "MainMenu", "Main Menu", A.Top, 0, b + 260, 520).Bind(gpm, nameof(GamePlayManager.toMainMenuWithAd));
        gpm.levelCompletePanel = complete;
        endPanels.gpm = gpm;
        endPanels.failHint = failHint;
        endPanels.completeHint = completeHint;
        endPanels.completeCard = card.GameObject.GetComponent<RectTransform>()!;
        endPanels.belowNext = [again.GetComponent<RectTransform>()!, menu.GetComponent<RectTransform>()!];
        endPanels.endingBtn = ending.GameObject;

        var rate = Builders.Panel(panels, "RateUsPanel", "Enjoying Snowline?", 900, 480);
        card = Builders.CardOf(rate);
        Builders.Text(card, "Ask", "A rating helps us plough on.", A.Top, 0, 170, 800, 60, 40f);
        Builders.Button(card, "Rate", "Rate Now", A.Top, -150, 300, 280, color: new Color(0.95f, 0.7f, 0.15f)).Bind(gpm, nameof(GamePlayManager.RateUs));
        Builders.Button(card, "Later", "Later", A.Top, 150, 300, 280).Bind(gpm, nameof(GamePlayManager.toggleRatePanel), false);
        gpm.rateUsPanel = rate;

        var loading = Builders.Cover(panels, "LoadingPanel", new Color(0.06f, 0.09f, 0.15f));
        Builders.Text(loading.Transform, "Text", "Loading...", A.Center, 0, 0, 800, 120, 72f);
        loading.SetActive(false);
        gpm.loadingPanel = loading;
    }

    /// <summary>
    /// Takes the vehicle button out of the pause panel (for a player who has no vehicle to
    /// change): the buttons below it move up into its place and the card shrinks to match.
    /// </summary>
    static void DropVehicleButton(GamePlayManager gpm)
    {
        var card = Builders.CardOf(gpm.pausePanel);
        var vehicles = card.Find("Vehicles")?.GameObject.GetComponent<RectTransform>();
        if (vehicles == null || !vehicles.GameObject.ActiveSelf) return;
        vehicles.GameObject.SetActive(false);
        const float step = 130f;
        foreach (var child in card.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } rect && rect != vehicles && rect.AnchoredPosition.Y > vehicles.AnchoredPosition.Y
                && rect.AnchorMin == A.Top)
                rect.AnchoredPosition -= new Vector2(0f, step);
        var cardRect = card.GameObject.GetComponent<RectTransform>()!;
        cardRect.SizeDelta -= new Vector2(0f, step);
    }

    /// <summary>
    /// The settings and the controls help over the pause panel, on a canvas above it; loading no
    /// scene, so the session goes on behind them, paused. F1 opens the help at any time.
    /// </summary>
    static void BuildSettingsOverlays(World world, GamePlayManager gpm)
    {
        var overlays = Builders.Canvas(world, "SettingsCanvas", sortOrder: 6).Transform;
        var settings = SettingsPanel.Build(world, overlays);
        settings.GameObject.SetActive(false);
        settings.closed = gpm.overlayClosed;
        gpm.settingsPanel = settings;
        var help = ControlsHelp.Build(world, overlays);
        help.opened = gpm.overlayOpened;
        help.closed = gpm.overlayClosed;
        gpm.controlsHelp = help;
        overlays.GameObject.AddComponent<ControlsHelpKey>().help = help;
    }

    static void BuildFader(World world)
    {
        var top = Builders.Canvas(world, "FaderCanvas", sortOrder: 20);
        var o = Builders.Cover(top.Transform, "ScreenFader");
        o.AddComponent<MyScreenFader>();
        var fadeImage = Builders.Cover(o.Transform, "FadeImage", new Color(0f, 0f, 0f, 0f));
        fadeImage.GetComponent<Image>()!.RaycastTarget = false;
        fadeImage.SetActive(false);
        // "start" darkens the screen, "resume" clears it again; the image itself stays switched on.
        var anim = o.AddComponent<Animator>();
        anim.When("start").On(fadeImage).FadeTo(1f).Over(FadeInSeconds);
        anim.When("resume").On(fadeImage).FadeTo(0f).Over(FadeOutSeconds);
    }
}
