using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The player animal's actions. Every frame while <see cref="updateCheck"/> is on, the vertical
/// axis chooses the gait: forward walks (and lets the body move at walking speed), backward walks
/// the "walk" clip backwards, anything else stands and holds the body still. The on-screen
/// controls call the actions in press and release pairs; an action plays its clip once and hands
/// the gait back after a moment, while its flag stays up until its release. A run lasts while
/// the wolf goes forward: walking back or letting go of walk hands the gait back at once. Switched
/// off (the hunt is over), it plays nothing more.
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

    bool running;

    /// <summary>True from <see cref="run"/> until the run ends (released, an action, or no more forward input).</summary>
    public bool IsRunning => running;

    Animation Clips => wolf.GetComponent<Animation>()!;
    Rigidbody? Body => wolf.GetComponentInParent<Rigidbody>();
    VehicleController? Controller => wolf.GetComponentInParent<VehicleController>();

    protected override void Update()
    {
        float v = PlayerInput.Of(World).GetAxis(PlayerDriver.Instance.ThrottleAxis);
        // A run is forward running: backing off or standing ends it, and the gait shows what the wolf does.
        if (running && !(v >= 0.1f && v <= 1f)) restore();
        if (!updateCheck) return;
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
        if (!Enabled) return;
        running = false;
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
        if (!Enabled) return;
        running = false;
        isEatting = true;
        updateCheck = false;
        Clips.Play("getHit");
        Invoke(nameof(restore), 0.75f);
    }

    public void notEat() => isEatting = false;

    public void Howl()
    {
        if (!Enabled) return;
        running = false;
        ishowling = true;
        updateCheck = false;
        Clips.Play("howl");
        Invoke(nameof(restore), 2.75f);
    }

    public void notHowl() => ishowling = false;

    public void run()
    {
        if (!Enabled) return;
        running = true;
        updateCheck = false;
        Clips.Play("run");
        Controller?.topSpeed = RunSpeed;
    }

    public void idle()
    {
        if (!Enabled) return;
        running = false;
        Clips.Play("idleNormal");
        updateCheck = true;
    }

    public void restore()
    {
        running = false;
        updateCheck = true;
    }

    public void Dead() => Clips.Play("death");

    public void levelcomplete() => gpm.LevelComplete();
}
