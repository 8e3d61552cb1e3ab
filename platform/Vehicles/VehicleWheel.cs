using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// One wheel of a vehicle: a ray cast down from its mount point, a spring-damper suspension and a
/// tyre. The mount point is at the top of the suspension's travel, in the body's local space.
/// </summary>
public sealed class VehicleWheel
{
    public Vector3 localPosition;
    public float radius = 0.4f;
    public float suspensionLength = 0.35f;
    public bool steered;
    public bool driven;
    /// <summary>Width of the tyre (or track) on the ground, metres: the track it leaves in snow.</summary>
    public float width = 0.3f;
    /// <summary>Drawn wheel, moved with the suspension and turned with the steering (may be null: tracks).</summary>
    public Transform? visual;

    /// <summary>0 fully extended … 1 fully compressed.</summary>
    public float Compression { get; internal set; }
    public bool IsGrounded { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? ContactCollider { get; internal set; }
    /// <summary>Degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>How far the wheel has rolled, in degrees of its own turn.</summary>
    public float SpinAngle { get; internal set; }
    /// <summary>Sideways slip angle in degrees.</summary>
    public float Slip { get; internal set; }

    internal float lastCompressionLength;
    internal float wheelCentreDrop; // from the mount point down to the wheel's centre
    internal float bottomedOut;     // how far the ground is past the end of the travel
}
