using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Turns the current level into a playable scene: switches on the level's group and vehicle, sets
/// the per-level numbers, places the vehicle on the level's start point and points the chase
/// camera at it. Also the mission start step and the mission toggles that scenes may bind.
/// </summary>
public sealed class LevelManager : Component
{
    public bool testMode;
    public GamePlayManager gpm = null!;
    public GameObject[] levels = [];
    public GameObject[] startingPoints = [];
    public int level = 1;
    public int character = 1;

    /// <summary>One row of the level table (levels 1 to 8).</summary>
    public readonly record struct Row(bool Tractor, bool QuadBike, bool Bulldozer, int ActiveCharacter, int LevelPercentage);

    public static Row? TableRow(int level) => level switch
    {
        1 => new Row(true, false, false, 1, 8),
        2 => new Row(true, false, false, 1, 10),
        3 => new Row(false, true, false, 3, 12),
        4 => new Row(false, false, true, 2, 12),
        5 => new Row(false, true, false, 3, 15),
        6 => new Row(false, true, false, 3, 25),
        7 => new Row(false, false, true, 2, 28),
        8 => new Row(false, false, true, 2, 50),
        _ => null,
    };

    protected override void Awake()
    {
        if (!testMode) return;
        GameConstants.activeLevel = level;
        GameConstants.activeCharacter = character;
    }

    protected override void Start() => loadLevel();

    public void loadLevel()
    {
        int current = GameConstants.activeLevel;
        if (TableRow(current) is { } row)
        {
            levels[current - 1].SetActive(true);
            gpm.player.SetActive(row.Tractor);
            gpm.quadBike.SetActive(row.QuadBike);
            gpm.Buldozer.SetActive(row.Bulldozer);
            GameConstants.activeCharacter = row.ActiveCharacter;
            GameConstants.levelPercentage = row.LevelPercentage;
            GameObject vehicle = row.Tractor ? gpm.player : row.QuadBike ? gpm.quadBike : gpm.Buldozer;
            gpm.mainCam.GetComponent<ChaseCamera>()!.target = vehicle.Transform;
            PlaceAt(vehicle, startingPoints[current - 1]);
        }
        else if (current is 9 or 10)
        {
            levels[current - 1].SetActive(true);
            PlaceAt(gpm.player, startingPoints[current - 1]);
        }
    }

    static void PlaceAt(GameObject vehicle, GameObject point)
    {
        vehicle.Transform.Position = point.Transform.Position;
        vehicle.Transform.Rotation = point.Transform.Rotation;
    }

    public void startFade() => Invoke(nameof(startGame), 1f);

    public void startGame()
    {
        switch (GameConstants.activeLevel)
        {
            case 1 or 3 or 5 or 6 or 7:
                gpm.mainCanvas.SetActive(true);
                gpm.dialogScript.GameObject.SetActive(true);
                toggleAmbulance(true);
                break;
            case 2 or 4 or 8:
                gpm.mainCanvas.SetActive(true);
                gpm.dialogScript.GameObject.SetActive(true);
                toggleHelicopter(true);
                break;
            case 9:
                levels[8].SetActive(true);
                break;
            case 10:
                levels[9].SetActive(true);
                break;
        }
    }

    public void toggleAmbulance(bool val)
    {
        Invoke(nameof(test), 1f);
        gpm.player.SetActive(val);
        gpm.mainCam.SetActive(val);
    }

    public void toggleHelicopter(bool val)
    {
        if (val) Invoke(nameof(test), 2f);
    }

    public void test() => GameConstants.isHeliInAir = true;
}
