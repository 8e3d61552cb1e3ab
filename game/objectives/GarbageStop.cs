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
/// Every stop shows a full lift: when a stop opens it puts the truck's rig back at rest (the arm's
/// parameters off) and points the truck's <c>trashCan</c>, <c>garbage</c> and <c>civilian</c> at
/// its own: the can the arm lifts is the stop's can at the kerb.
/// </para>
/// <para>
/// The pickup is laid out where the truck has stopped, anywhere inside the stop: the can and the
/// bags go to the truck's back, into the hooks' reach; the civilian's walk runs from a door level
/// with it to the truck's kerb side and back, at a pace that brings them home by the time they go;
/// the stop's camera watches the truck's back.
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
    /// <summary>The stop's can at the kerb: the one the arm lifts.</summary>
    public GameObject can = null!;
    /// <summary>The civilian's walk: its children are the door, the kerb and the place beside the truck's back.</summary>
    public Transform civilianPath = null!;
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
    /// <summary>Seconds of the civilian's walk home, from the truck to the door: just inside the 4.5 s they have before they go.</summary>
    public const float WalkHomeSeconds = 4.4f;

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
        // The truck brings no can of its own: another stop's is left where its lift put it, off.
        if (truck.trashCan != can && truck.trashCan.Transform.Parent == truck.hooks.Transform) truck.trashCan.Transform.SetParent(truck.Transform);
        if (truck.trashCan != can) truck.trashCan.SetActive(false);
        var arm = truck.GetComponent<Animator>()!;
        arm.SetBool("isPick", false);
        arm.SetBool("isDrop", false);
        truck.trashCan = can;
        truck.garbage = pile;
        truck.civilian = civilian;
    }

    /// <summary>Lays the pickup out where the truck stands: the can and bags at its back, the civilian's walk to it.</summary>
    void LayOut()
    {
        var t = truck.Transform;
        can.Transform.SetParent(t, worldPositionStays: false);
        can.Transform.LocalPosition = canRestPosition;
        can.Transform.LocalRotation = canRestRotation;
        can.SetActive(true);
        // The bags ride in the can, heaped over its rim.
        var bags = pile.Transform.Children;
        for (int i = bags.Count - 1; i >= 0; i--)
        {
            var bag = bags[i];
            bag.SetParent(can.Transform, worldPositionStays: false);
            bag.LocalPosition = new Vector3((i % 2 == 0 ? -0.18f : 0.18f), 0.7f + 0.12f * (i / 2), (i % 3 - 1) * 0.15f);
            if (bag.GameObject.GetComponent<MeshRenderer>() is { } r) r.Size *= 0.5f;
        }

        // In the stop's axes: x across (the kerb on the right), z along.
        Vector3 back = Transform.InverseTransformPoint(t.TransformPoint(canRestPosition));
        float kerb = halfSize.X;
        Vector3 door = new(kerb + 4.5f, 0f, back.Z - 1.2f);
        Vector3 beside = new(back.X + 1.9f, 0f, back.Z - 0.6f);
        Vector3[] walk = [door, new(kerb + 0.5f, 0f, back.Z - 1.2f), beside];
        for (int k = 0; k < walk.Length && k < civilianPath.Children.Count; k++) civilianPath.Children[k].LocalPosition = walk[k];
        civilian.Transform.Position = Transform.TransformPoint(door);
        civilian.Transform.Rotation = Rotation.LookRotation(Transform.TransformDirection(walk[1] - walk[0]));
        var walker = civilian.GetComponent<MyWayPoint>()!;
        // Each end counts as reached this far short of it.
        walker.speed = (Vector3.Distance(door, beside) - 2f * walker.minDistance) / WalkHomeSeconds;

        if (cutCamera.GetComponent<CutSceneCamera>() is { } orbit)
            orbit.focus = t.TransformPoint(canRestPosition) + new Vector3(0f, 1.65f, 0f);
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
        truck.trashCan = can;
        truck.garbage = pile;
        truck.civilian = civilian;
        LayOut();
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
