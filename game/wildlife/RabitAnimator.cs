using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// A rabbit. Scratched by the player inside its trigger, it flees along its path; the fourth
/// counted hit kills it; eating it once dead meets the level's objective (level 1) or one of
/// its two (level 5). Its animator's parameters start the clips of its model; at the end of its
/// flee path it sits.
/// </summary>
public sealed class RabitAnimator : Component
{
    public bool wolfDetected;
    public bool rabbitDead;
    public GamePlayManager gpm = null!;
    public AnimationLoader wolf = null!;
    public bool oneTimeLevelCheck;

    /// <summary>Hits that kill a rabbit.</summary>
    public const int HitsToKill = 4;

    Animator Anim => GetComponent<Animator>()!;

    bool resting;

    // At the end of its flee path the rabbit sits, rather than running on the spot.
    protected override void Update()
    {
        if (resting || !wolfDetected || rabbitDead) return;
        if (GetComponent<SplineFollower>() is not { IsFinished: true }) return;
        resting = true;
        isidle();
    }

    public void isrun() => Anim.SetBool("isRun", true);

    public void isdead()
    {
        Anim.SetBool("isDead", true);
        rabbitDead = true;
        GetComponent<Rigidbody>()!.IsKinematic = true;
    }

    public void isidle() => Anim.SetBool("isIdle", true);

    public void ishop() => Anim.SetBool("isHop", true);

    public void levelcomplete() => gpm.LevelComplete();

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var player = other.GetComponentInParent<AnimationLoader>();
        if (player != null && player.isAttacking)
        {
            if (!wolfDetected)
            {
                GetComponent<SplineFollower>()!.StartMoving();
                isrun();
                wolfDetected = true;
            }
            if (!GameConstants.hitonetime)
            {
                GameConstants.hitCount++;
                GameConstants.hitonetime = true;
            }
            if (GameConstants.hitCount == HitsToKill)
            {
                GetComponent<SplineFollower>()!.Stop();
                isdead();
                GameConstants.hitCount = 0;
            }
        }

        if (wolf.isEatting && rabbitDead && !oneTimeLevelCheck)
        {
            switch (GameConstants.activeLevel)
            {
                case 1:
                    Invoke(nameof(levelcomplete), 3f);
                    break;
                case 5:
                    if (GameConstants.firstObjectiveCleared) Invoke(nameof(levelcomplete), 3f);
                    else GameConstants.firstObjectiveCleared = true;
                    break;
            }
            oneTimeLevelCheck = true;
        }
    }
}
