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

    protected override void Awake()
    {
        if (!testMode) return;
        GameConstants.activeLevel = level;
        GameConstants.activeCharacter = character;
    }

    protected override void Start() => loadLevel();

    /// <summary>Applies the current mode's row of the current level; a level it does not have leaves the scene as authored.</summary>
    public void loadLevel()
    {
        int current = GameConstants.activeLevel;
        if (gpm.mode.Row(current) is not { } row) return;
        levels[current - 1].SetActive(true);
        var vehicle = gpm.VehicleOf(row.Vehicle);
        if (row.SetsVehicle)
        {
            foreach (var v in new[] { gpm.player, gpm.quadBike, gpm.Buldozer }) v.SetActive(v == vehicle);
            GameConstants.activeCharacter = row.VehicleNumber;
            if (row.Percentage is int percentage) GameConstants.levelPercentage = percentage;
            gpm.mainCam.GetComponent<ChaseCamera>()!.target = vehicle.Transform;
        }
        PlaceAt(vehicle, startingPoints[current - 1]);
    }

    static void PlaceAt(GameObject vehicle, GameObject point)
    {
        vehicle.Transform.Position = point.Transform.Position;
        vehicle.Transform.Rotation = point.Transform.Rotation;
    }

    public void startFade() => Invoke(nameof(startGame), 1f);

    public void startGame()
    {
        int current = GameConstants.activeLevel;
        switch (gpm.mode.Row(current)?.Start)
        {
            case MissionStart.Ambulance:
                gpm.mainCanvas.SetActive(true);
                gpm.dialogScript.GameObject.SetActive(true);
                toggleAmbulance(true);
                break;
            case MissionStart.Helicopter:
                gpm.mainCanvas.SetActive(true);
                gpm.dialogScript.GameObject.SetActive(true);
                toggleHelicopter(true);
                break;
            case MissionStart.ShowGroup:
                levels[current - 1].SetActive(true);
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
