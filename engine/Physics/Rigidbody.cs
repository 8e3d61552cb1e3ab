using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// A body moved by physics. Its colliders are those on its object and on descendants without a
/// body of their own. Kinematic bodies are moved by code, push dynamic bodies and ignore forces.
/// </summary>
public sealed class Rigidbody : Component
{
    bool isKinematic;
    float mass = 1f;

    public float Mass { get => mass; set => mass = value > 0f && float.IsFinite(value) ? value : mass; }
    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Fraction of the velocity lost per second (linear damping, applied every step).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public RigidbodyConstraints Constraints { get; set; }
    /// <summary>Centre of mass in the body's local space (the object's origin unless set; vehicles set it low).</summary>
    public Vector3 CenterOfMass { get; set; }
    /// <summary>Diagonal inertia in the body's local axes; derived from the colliders when left at zero.</summary>
    public Vector3 InertiaTensor
    {
        get => inertiaTensor;
        set { inertiaTensor = value; InertiaDirty = true; }
    }

    Vector3 inertiaTensor;

    /// <summary>Switching to kinematic and back zeroes both velocities.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Velocity = Vector3.Zero;
            AngularVelocity = Vector3.Zero;
            ClearForces();
        }
    }

    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    // Solver state (owned by PhysicsWorld).
    internal float InvMass;
    internal Vector3 LinearMask = Vector3.One;       // 0 on frozen world position axes
    internal Vector3 InvInertiaLocal;                // diagonal, in body axes
    internal bool InertiaDirty = true;
    internal float InertiaMass;                      // the mass the inertia was worked out for
    internal Mat3 InvInertiaWorld;
    internal Vector3 SolverCom;                      // world centre of mass at the start of the step
    internal Vector3 SolverV, SolverW;               // velocities the solver works on
    internal bool HasLastPose;
    internal Vector3 LastPosition;                   // kinematic bodies: where the last step left them
    internal Quaternion LastRotation;
    internal bool Dynamic => !isKinematic;

    // Accumulated this step, in world axes.
    internal Vector3 ForceAccumulator;
    internal Vector3 TorqueAccumulator;
    internal Vector3 ImpulseAccumulator;
    internal Vector3 AngularImpulseAccumulator;

    internal void ClearForces()
    {
        ForceAccumulator = TorqueAccumulator = ImpulseAccumulator = AngularImpulseAccumulator = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccumulator += force; break;
            case ForceMode.Acceleration: ForceAccumulator += force * mass; break;
            case ForceMode.Impulse: ImpulseAccumulator += force; break;
            case ForceMode.VelocityChange: ImpulseAccumulator += force * mass; break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A torque about world axes; its mode works as for forces, with the inertia in place of the mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueAccumulator += torque; break;
            case ForceMode.Impulse: AngularImpulseAccumulator += torque; break;
            case ForceMode.Acceleration: TorqueAccumulator += World.Physics.ScaleByInertia(this, torque); break;
            case ForceMode.VelocityChange: AngularImpulseAccumulator += World.Physics.ScaleByInertia(this, torque); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: a push plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        Vector3 torque = Vector3.Cross(position - WorldCenterOfMass, force);
        if (mode is ForceMode.Force) TorqueAccumulator += torque;
        else if (mode is ForceMode.Impulse) AngularImpulseAccumulator += torque;
        else AddTorque(torque, mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>For kinematic bodies: move there during the next step (pushing what is in the way).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
