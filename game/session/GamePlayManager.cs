using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Runs one play session of the GamePlay scene and is the registry of the scene's shared objects.
/// (Fields only so far: the session behaviour lands with the level session work.)
/// </summary>
public sealed class GamePlayManager : Component
{
    public GameObject player = null!;
    public GameObject quadBike = null!;
    public GameObject Buldozer = null!;
    public GameObject buldozerSnow = null!;
    public GameObject quadSnow = null!;
    public GameObject playerSnow = null!;
    public GameObject[] arrows = [];
    public GameObject mainCam = null!;
    public GameObject mainCanvas = null!;
    public GameObject pausePanel = null!;
    public GameObject levelFailPanel = null!;
    public GameObject levelCompletePanel = null!;
    public GameObject confirmPanel = null!;
    public GameObject rateUsPanel = null!;
    public GameObject loadingPanel = null!;
    public Timer time = null!;
    public DialogScript dialogScript = null!;
    public Label rewardText = null!;
    public GameObject nextBtn = null!;
    public Slider snowCountSlider = null!;
    public GameObject howlButton = null!;
    public AudioSource BtnSound = null!;
    public bool oneTimeCheck;
    public bool steeringCheck = true;
    public bool adCheck;

    public void LevelComplete() { }
    public void GameOver() { }
    public void fadeIn(float seconds) { }
    public void fadeOut() { }
}
