using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The player animal's actions. Every frame while <see cref="updateCheck"/> is on, the vertical
/// axis chooses the gait: forward walks (and lets the body move at walking speed), backward walks
/// the "walk" clip backwards, anything else stands and holds the body still. The on-screen
/// controls call the actions in press and release pairs; an action plays its clip once and hands
/// the gait back after a moment, while its flag stays up until its release.
/// </summary>
public sealed class AnimationLoader : Component
{
    public GameObject wolf = null!;
    public bool updateCheck = true;
    public GameObject runbutton = null!;
    public bool isAttacking;
    public bool isEatting;
    public bool ishowling;
    public GamePlayManager gpm = null!;

    public const float WalkSpeed = 20f;
    public const float RunSpeed = 27f;

    Animation Clips => wolf.GetComponent<Animation>()!;
    Rigidbody? Body => wolf.GetComponentInParent<Rigidbody>();
    VehicleController? Controller => wolf.GetComponentInParent<VehicleController>();

    protected override void Update()
    {
        if (!updateCheck) return;
        float v = PlayerInput.Of(World).GetAxis(PlayerDriver.Instance.ThrottleAxis);
        if (v >= 0.1f && v <= 1f)
        {
            Clips["walk"].Speed = 1f;
            Clips.Play("walk");
            Body?.IsKinematic = false;
            Controller?.topSpeed = WalkSpeed;
            runbutton.SetActive(true);
        }
        else if (v >= -1f && v <= -0.01f)
        {
            Clips["walk"].Speed = -1f;
            Clips.Play("walk");
            Body?.IsKinematic = false;
        }
        else
        {
            Clips.Play("idleNormal");
            Body?.IsKinematic = true;
            runbutton.SetActive(false);
        }
    }

    public void scratch()
    {
        isAttacking = true;
        updateCheck = false;
        Clips.Play("standBite");
        Invoke(nameof(restore), 0.75f);
    }

    public void notScratch()
    {
        isAttacking = false;
        GameConstants.hitonetime = false;
    }

    public void eat()
    {
        isEatting = true;
        updateCheck = false;
        Clips.Play("getHit");
        Invoke(nameof(restore), 0.75f);
    }

    public void notEat() => isEatting = false;

    public void Howl()
    {
        ishowling = true;
        updateCheck = false;
        Clips.Play("howl");
        Invoke(nameof(restore), 2.75f);
    }

    public void notHowl() => ishowling = false;

    public void run()
    {
        updateCheck = false;
        Clips.Play("run");
        Controller?.topSpeed = RunSpeed;
    }

    public void idle()
    {
        Clips.Play("idleNormal");
        updateCheck = true;
    }

    public void restore() => updateCheck = true;

    public void Dead() => Clips.Play("death");

    public void levelcomplete() => gpm.LevelComplete();
}
