using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// A traffic vehicle that yields. Whatever enters the trigger volume on its object is logged; a
/// player or another traffic vehicle stops it where it is, with its wheels, and every exit of
/// anything asks for a resume 6 s later. The resume asks only whether the object that last
/// stopped it still exists as a player or traffic vehicle, not whether it has left, so a vehicle
/// never waits for ever on one that stays in its way. The vehicle's body and its trigger move
/// as one rigid body, so another vehicle's trigger touching this body is heard here too: such a
/// contact (the other collider is itself a trigger) is not something entering this vehicle's
/// trigger, and is left alone. A resume never drives into the player: while the player's body
/// stays in the trigger, a moving vehicle stands again at once, whatever resumed it.
/// </summary>
public sealed class Traffic : Component
{
    /// <summary>The object whose entry last stopped this vehicle.</summary>
    public GameObject? otherObj;

    SplineFollower? follower;
    SplineFollower? Follower => follower ??= GetComponent<SplineFollower>();

    static bool Yields(GameObject o) => o.CompareTag("Player") || o.CompareTag("Enemy");

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger) return;
        Log.Info("Traffic Other: " + other.GameObject.Tag);
        if (!CompareTag("Enemy") || !Yields(other.GameObject)) return;
        Follower?.Pause();
        otherObj = other.GameObject;
        SetWheels(false);
    }

    // Kinematic, a resumed vehicle would shove the player's vehicle aside or pass through it:
    // the player in its sensor, or touching its body (met on a turn, beside the sensor), stands it again.
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.IsTrigger) StandFor(other.GameObject);
    }

    // Touched outside the sensor there is no exit to resume it: a touch asks for one itself.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (StandFor(collision.GameObject)) Invoke(nameof(resumeMove), 6f);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (StandFor(collision.GameObject)) Invoke(nameof(resumeMove), 6f);
    }

    bool StandFor(GameObject other)
    {
        if (!CompareTag("Enemy") || !other.CompareTag("Player")) return false;
        var follower = Follower;
        if (follower == null || !follower.IsMoving) return false;
        follower.Pause();
        otherObj = other;
        SetWheels(false);
        return true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsTrigger) Invoke(nameof(resumeMove), 6f);
    }

    public void resumeMove()
    {
        if (!CompareTag("Enemy") || otherObj == null || otherObj.IsDestroyed || !Yields(otherObj)) return;
        Follower?.Resume();
        SetWheels(true);
    }

    // Only at a stop or a start, so the array this makes costs nothing per frame.
    void SetWheels(bool on)
    {
        foreach (var motion in GetComponentsInChildren<ConstantMotion>()) motion.Enabled = on;
    }
}
