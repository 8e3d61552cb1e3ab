using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A pickup stop at the kerb. The truck standing inside it (slower than <see cref="StandSpeed"/>
/// for <see cref="StandSeconds"/>, whoever drives) starts the pickup: the truck is frozen, the
/// gameplay camera and HUD give way to the stop's own camera, the lift starts and the civilian
/// walks out to the bin and back. When the truck hands control back the stop clears away and
/// opens <see cref="opensAfter"/>, if any (the depot, which the truck itself does not open).
/// <para>
/// Every stop shows a full lift: when a stop opens it puts the truck's rig back as it was before
/// the first one (the can on the truck at rest, the arm's parameters off) and points the truck's
/// <c>garbage</c> and <c>civilian</c> at its own.
/// </para>
/// </summary>
public sealed class GarbageStop : Component
{
    public const float StandSpeed = 0.5f;
    public const float StandSeconds = 0.5f;
    /// <summary>Seconds into the lift when the civilian turns back (gone 5 s later, before control returns).</summary>
    public const float CivilianBackAfter = 8f;

    public GamePlayManager gpm = null!;
    public GarbageTruck truck = null!;
    /// <summary>The bags at the kerb.</summary>
    public GameObject pile = null!;
    /// <summary>The person who brings the bin out: an animator and a walker from the door to the bin, waiting.</summary>
    public GameObject civilian = null!;
    /// <summary>The stop's cut-scene camera, off until its pickup.</summary>
    public GameObject cutCamera = null!;
    /// <summary>Switched on once this stop's pickup hands control back (null: nothing).</summary>
    public GameObject? opensAfter;
    /// <summary>What the mission dialog says once this stop's lift is over (null: nothing), where another objective follows.</summary>
    public string? nextText;
    /// <summary>Half the stop's extent (across, height, along), in its own axes.</summary>
    public Vector3 halfSize = new(TownMap.RoadWidth / 2f, 3f, 5f);
    /// <summary>The truck's can as it rests on the truck, local to the truck.</summary>
    public Vector3 canRestPosition;
    public Quaternion canRestRotation = Quaternion.Identity;

    float standing;
    bool started;
    bool done;

    public bool Started => started;

    protected override void OnEnable()
    {
        if (!started) ResetRig();
    }

    /// <summary>The truck's rig as before any lift, aimed at this stop.</summary>
    public void ResetRig()
    {
        var can = truck.trashCan;
        can.Transform.SetParent(truck.Transform, worldPositionStays: false);
        can.Transform.LocalPosition = canRestPosition;
        can.Transform.LocalRotation = canRestRotation;
        can.SetActive(true);
        var arm = truck.GetComponent<Animator>()!;
        arm.SetBool("isPick", false);
        arm.SetBool("isDrop", false);
        truck.garbage = pile;
        truck.civilian = civilian;
    }

    /// <summary>True when <paramref name="point"/> lies inside the stop.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 local = Transform.InverseTransformPoint(point);
        return MathF.Abs(local.X) <= halfSize.X && local.Y >= -1f && local.Y <= halfSize.Y * 2f && MathF.Abs(local.Z) <= halfSize.Z;
    }

    protected override void Update()
    {
        if (done) return;
        var body = gpm.player.GetComponent<Rigidbody>()!;
        if (started)
        {
            // Control is back: the lift is over.
            if (gpm.mainCam.ActiveSelf && !body.IsKinematic) Finish();
            return;
        }
        if (GameConstants.isLevelComplete || GameConstants.isLevelFail || body.IsKinematic) return;
        bool still = Contains(gpm.player.Transform.Position) && body.Velocity.Length() < StandSpeed;
        standing = still ? standing + Time.DeltaTime : 0f;
        if (standing >= StandSeconds - 1e-4f) StartPickup();
    }

    public void StartPickup()
    {
        if (started) return;
        started = true;
        Log.Info(Name + ": pickup");
        var body = gpm.player.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
        gpm.mainCam.SetActive(false);
        gpm.mainCanvas.SetActive(false);
        cutCamera.SetActive(true);
        truck.garbage = pile;
        truck.civilian = civilian;
        truck.pickUpGarbage();

        civilian.SetActive(true);
        civilian.GetComponent<Animator>()?.SetBool("isWalking", true);
        civilian.GetComponent<MyWayPoint>()!.go = true;
        Invoke(nameof(CivilianBack), CivilianBackAfter);
    }

    public void CivilianBack() => truck.CivilianReturn();

    void Finish()
    {
        done = true;
        cutCamera.SetActive(false);
        opensAfter?.SetActive(true);
        if (nextText != null) gpm.dialogScript.scaleUp(nextText);
        GameObject.SetActive(false);
    }
}
