using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Switches between the information panel and the flight controls on screen. The panel shows when
/// the scene starts, with the flight controls hidden. While it shows, the countdown waits; and
/// once the mission text has gone, the game's time stands still with it (the helicopter and the
/// town too), as behind the controls help.
/// </summary>
public sealed class UIGameController : Component
{
    /// <summary>The scene a restart loads.</summary>
    public const string RestartScene = "Helicopter";

    public Label EngineForceView = null!;
    public GameObject RestartButton = null!;
    public GameObject InfoButton = null!;
    public GameObject InfoPanel = null!;
    /// <summary>The countdown, which waits while the panel shows.</summary>
    public Timer? countdown;
    /// <summary>The mission text: time is held only once it has gone, so it finishes showing.</summary>
    public GameObject? dialog;
    /// <summary>Screens over the game (pause, loading, end panels) that run on the game's time: none is held while one shows.</summary>
    public GameObject[] overlays = [];

    bool holding;

    public static UIGameController? runtime;

    protected override void Awake() => runtime = this;

    // Shared state outlives the scene: the flight's panel must not keep the old scene alive.
    protected override void OnDestroy()
    {
        if (runtime == this) runtime = null;
    }

    protected override void Start() => ShowInfoPanel(true);

    public void ShowInfoPanel(bool isShow)
    {
        EngineForceView.GameObject.SetActive(!isShow);
        RestartButton.SetActive(!isShow);
        InfoButton.SetActive(!isShow);
        InfoPanel.SetActive(isShow);
    }

    public void ShowInfo() => ShowInfoPanel(true);
    public void HideInfo() => ShowInfoPanel(false);

    public void RestartGame() => SceneManager.LoadScene(RestartScene);

    // Late, after the mission dialog may have gone this frame.
    protected override void LateUpdate()
    {
        bool up = InfoPanel.ActiveSelf;
        if (countdown != null && countdown.Enabled == up) countdown.Enabled = !up;
        bool hold = up && (dialog == null || !dialog.ActiveInHierarchy) && !AnyOverlay();
        if (hold == holding) return;
        holding = hold;
        if (hold) World.Clock.Hold(this);
        else World.Clock.Release(this);
    }

    bool AnyOverlay()
    {
        foreach (var o in overlays)
            if (o.ActiveInHierarchy) return true;
        return false;
    }

    protected override void OnDisable()
    {
        holding = false;
        World.Clock.Release(this);
    }
}
