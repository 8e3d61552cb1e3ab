using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The garbage truck's lift: the hooks take the can, the arm tips it over the body and lowers it,
/// and control goes back to the player 15.3 s after the pickup started. Level 1 then completes,
/// levels 2 and 3 only hand control back, and from level 4 the first pickup opens the next
/// objective while the second completes. Also walks the civilian back, and every bump into
/// traffic costs 3 s of the countdown: one bump however its contact comes and goes, as long as
/// it never lets go of that vehicle for longer than <see cref="SameBumpSeconds"/>.
/// </summary>
public sealed class GarbageTruck : Component
{
    public GamePlayManager gpm = null!;
    public GameObject civilian = null!;
    public GameObject trashCan = null!;
    public GameObject hooks = null!;
    public GameObject garbage = null!;
    public GameObject nextDestination = null!;

    public const float PenaltySeconds = 3f;
    /// <summary>A contact with a vehicle that begins again within this many seconds of the last touch is the same bump.</summary>
    public const float SameBumpSeconds = 0.3f;

    // When each vehicle last touched the truck; a handful at most.
    readonly Dictionary<GameObject, float> lastTouch = new();

    Animator Arm => GetComponent<Animator>()!;

    public void pickUpGarbage()
    {
        trashCan.Transform.SetParent(hooks.Transform);
        Arm.SetBool("isPick", true);
        Invoke(nameof(dropGarbage), 7f);
    }

    public void dropGarbage()
    {
        Arm.SetBool("isDrop", true);
        Invoke(nameof(startFade), 7f);
    }

    public void startFade() => Invoke(nameof(returnToGame), 1.3f);

    public void returnToGame()
    {
        trashCan.Transform.SetParent(Transform);
        trashCan.SetActive(false);
        garbage.SetActive(false);
        gpm.mainCam.SetActive(true);
        gpm.mainCanvas.SetActive(true);
        gpm.player.GetComponent<Rigidbody>()!.IsKinematic = false;

        int level = GameConstants.activeLevel;
        if (level == 1)
        {
            Invoke(nameof(Complete), 1.5f);
        }
        else if (level >= 4)
        {
            if (GameConstants.firstObjectiveCleared)
            {
                Invoke(nameof(Complete), 1.5f);
            }
            else
            {
                nextDestination.SetActive(true);
                GameConstants.firstObjectiveCleared = true;
            }
        }
    }

    public void CivilianReturn()
    {
        var walk = civilian.GetComponent<Animator>()!;
        walk.SetBool("isIdle", true);
        walk.SetBool("isWalking", true);
        civilian.GetComponent<MyWayPoint>()!.reverse = true;
        Invoke(nameof(CivilianReturn2), 0.5f);
    }

    public void CivilianReturn2()
    {
        civilian.GetComponent<MyWayPoint>()!.go = true;
        Invoke(nameof(CivilianReturn3), 4.5f);
    }

    public void CivilianReturn3() => civilian.SetActive(false);

    public void Complete() => gpm.LevelComplete();

    public void Fail() => gpm.GameOver();

    // Enter fires once per contact that begins, so a held bump costs once; a scrape along the side
    // whose contact flickers as the car turns is one bump too.
    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Info("test");
        var other = collision.GameObject;
        if (!other.CompareTag("Enemy")) return;
        float now = World.Clock.Time;
        bool again = lastTouch.TryGetValue(other, out float last) && now - last <= SameBumpSeconds;
        lastTouch[other] = now;
        if (!again) gpm.time.timeLeft -= PenaltySeconds;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.CompareTag("Enemy")) lastTouch[collision.GameObject] = World.Clock.Time;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag("Enemy")) lastTouch[collision.GameObject] = World.Clock.Time;
    }
}
