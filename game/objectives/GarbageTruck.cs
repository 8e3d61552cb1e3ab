using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The garbage truck's lift: the hooks take the can, the arm tips it over the body and lowers it,
/// and control goes back to the player 15.3 s after the pickup started. Level 1 then completes,
/// levels 2 and 3 only hand control back, and from level 4 the first pickup opens the next
/// objective while the second completes. Also walks the civilian back, and every bump into
/// traffic costs 3 s of the countdown.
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

    // Enter fires once per contact that begins, so a held bump costs once.
    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Info("test");
        if (collision.GameObject.CompareTag("Enemy")) gpm.time.timeLeft -= PenaltySeconds;
    }
}
