using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A bear. Once the player comes within <see cref="maxRange"/> it chases it with its navigation
/// agent; each contact that begins at least <see cref="timeBetweenAttacks"/> after the last
/// attempt is an attack. Scratches count while the bear touches anything, and the sixth kills
/// it, which meets the level's objective (level 2) or one of its two (level 8).
/// </summary>
public sealed class BearAnimator : Component
{
    public GameObject targetWolf = null!;
    public bool wolfDetected;
    public GamePlayManager gpm = null!;
    public float maxRange;
    public float distance;
    public bool onetime;
    public float timer;
    public float timeBetweenAttacks = 2f;
    public int attackDamage = 10;
    public bool oneTimeLevelCheck;
    public bool bearDead;

    /// <summary>Hits that kill a bear.</summary>
    public const int HitsToKill = 6;

    Animator Anim => GetComponent<Animator>()!;
    NavAgent Agent => GetComponent<NavAgent>()!;
    Rigidbody Body => GetComponent<Rigidbody>()!;
    PlayerHealth Health => targetWolf.GetComponent<PlayerHealth>()!;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        distance = Vector3.Distance(targetWolf.Transform.Position, Transform.Position);
        if (wolfDetected)
        {
            Agent.SetDestination(targetWolf.Transform.Position);
            if (!onetime)
            {
                Anim.SetBool("isRun", true);
                onetime = true;
            }
        }
        if (distance < maxRange) wolfDetected = true;
        if (Health.currentHealth <= 0) targetWolf.GetComponent<AnimationLoader>()!.Dead();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.CompareTag("Player")) return;
        Agent.IsStopped = true;
        Anim.SetBool("isRun", false);
        Anim.SetBool("isAttack", true);
        Body.IsKinematic = true;
        if (timer >= timeBetweenAttacks) Attack();
        Log.Info("ontrigger Enter Function");
    }

    public void Attack()
    {
        timer = 0f;
        if (Health.currentHealth <= 0 || bearDead) return;
        Health.TakeDamage(attackDamage);
    }

    // Counts during any contact of the bear, so its body is authored to touch only the player.
    protected override void OnCollisionStay(Collision collision)
    {
        var player = targetWolf.GetComponentInParent<AnimationLoader>();
        if (player == null || !player.isAttacking) return;
        if (!GameConstants.hitonetime)
        {
            GameConstants.hitCount++;
            GameConstants.hitonetime = true;
        }
        if (GameConstants.hitCount != HitsToKill) return;
        Anim.SetBool("isDead", true);
        GameConstants.hitCount = 0;
        bearDead = true;
        Body.IsKinematic = true;
        if (oneTimeLevelCheck) return;
        switch (GameConstants.activeLevel)
        {
            case 2:
                Invoke(nameof(levelcomplete), 3f);
                break;
            case 8:
                if (GameConstants.firstObjectiveCleared) Invoke(nameof(levelcomplete), 3f);
                else
                {
                    GameConstants.firstObjectiveCleared = true;
                    Invoke(nameof(dead), 3f);
                }
                break;
        }
        oneTimeLevelCheck = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!collision.Collider.CompareTag("Player") || bearDead) return;
        Agent.IsStopped = false;
        Anim.SetBool("isRun", true);
        Anim.SetBool("isAttack", false);
        Body.IsKinematic = false;
    }

    public void dead() => GameObject.SetActive(false);

    public void levelcomplete() => gpm.LevelComplete();
}
