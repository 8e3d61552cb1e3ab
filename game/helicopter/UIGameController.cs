using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Switches between the information panel and the flight controls on screen. The panel shows when
/// the scene starts, with the flight controls hidden.
/// </summary>
public sealed class UIGameController : Component
{
    /// <summary>The scene a restart loads.</summary>
    public const string RestartScene = "Helicopter";

    public Label EngineForceView = null!;
    public GameObject RestartButton = null!;
    public GameObject InfoButton = null!;
    public GameObject InfoPanel = null!;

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
}
