using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The plough blade of a vehicle. Every snow piece it touches is counted in the shared
/// <see cref="GameConstants.hitCount"/>, moves the clearing gauge and disappears; the vehicle's
/// spray shows while it ploughs. The first contact after the gauge has read exactly 100
/// completes the level a second later.
/// </summary>
public sealed class SnowPlow : Component
{
    public GamePlayManager gpm = null!;
    /// <summary>Gauge value of this blade's most recent snow contact.</summary>
    public float val;

    protected override void Awake()
    {
        gpm.playerSnow.SetActive(false);
        gpm.quadSnow.SetActive(false);
        gpm.buldozerSnow.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CompareTag("spike") || !other.CompareTag("snow")) return;

        bool knownVehicle = true;
        switch (GameConstants.activeCharacter)
        {
            case 1:
                gpm.playerSnow.SetActive(true);
                break;
            case 2:
                gpm.playerSnow.SetActive(false);
                gpm.quadSnow.SetActive(false);
                gpm.buldozerSnow.SetActive(true);
                break;
            case 3:
                gpm.buldozerSnow.SetActive(false);
                gpm.quadSnow.SetActive(true);
                gpm.playerSnow.SetActive(false);
                break;
            default:
                knownVehicle = false;
                break;
        }
        // val still holds the previous contact's gauge, so the piece after the one that showed 100 completes.
        if (knownVehicle && val == 100f) Invoke(nameof(levelcomplete), 1f);

        int n = GameConstants.hitCount;
        GameConstants.hitCount = n + 1;
        val = (float)n / (float)GameConstants.levelPercentage;
        gpm.snowCountSlider.Value = val;

        World.Destroy(other.GameObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        gpm.playerSnow.SetActive(false);
        gpm.quadSnow.SetActive(false);
        gpm.buldozerSnow.SetActive(false);
    }

    public void levelcomplete() => gpm.LevelComplete();
}
