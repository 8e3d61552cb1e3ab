using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Pages through the two display cars and confirms one before the level selection.</summary>
public sealed class VehicleSelection : Component
{
    public AudioSource btnSound = null!;
    public GameObject smallCar = null!;
    public GameObject largeCar = null!;
    public Label carName = null!;
    public int currentCar;

    public const string LargeCarName = "Luxury Saloon";
    public const string SmallCarName = "HunchBack Coupe";
    public static readonly Color LargeCarPaint = Color.Hex("#b3262e");
    public static readonly Color SmallCarPaint = Color.Hex("#1f8a8a");

    /// <summary>
    /// The car the player picked, 1 or 2, saved apart from <see cref="GameConstants.activeCharacter"/>,
    /// which every level overwrites with its own vehicle.
    /// </summary>
    public const string ChosenCarKey = "chosenCar";

    // The pause panel's way here leaves the time scale at 0; this screen starts it again, as the
    // level selection does, so its turntables and the level after it do not stand still.
    protected override void Start()
    {
        currentCar = GameConstants.activeCharacter;
        Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        Log.Info("currentCar: " + currentCar);
        switch (currentCar)
        {
            case 1:
                largeCar.SetActive(true);
                smallCar.SetActive(false);
                carName.Text = LargeCarName;
                break;
            case 2:
                largeCar.SetActive(false);
                smallCar.SetActive(true);
                carName.Text = SmallCarName;
                break;
            // Any other number leaves the display as it is.
        }
    }

    public void nextCar() => currentCar = currentCar + 1 > 2 ? 1 : currentCar + 1;

    // Stops at the first car rather than wrapping round.
    public void prevCar() => currentCar = currentCar - 1 == 0 ? 1 : currentCar - 1;

    public void toLevelSelection()
    {
        GameConstants.activeCharacter = currentCar;
        // The car on display is the one picked: any number but 2 leaves the saloon there.
        PlayerPrefs.SetInt(ChosenCarKey, currentCar == 2 ? 2 : 1);
        PlayerPrefs.Save();
        btnSound.Play();
        LevelSelection.openedFrom = SceneManager.ActiveSceneName; // the vehicles or the garage
        SceneManager.LoadScene("LevelSelection");
    }

    public void toMainMenu()
    {
        btnSound.Play();
        SceneManager.LoadScene("MainMenu");
    }
}
