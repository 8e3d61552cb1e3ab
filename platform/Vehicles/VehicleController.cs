using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// Arcade driving on a rigid body: four (or more) ray-cast wheels with spring-damper suspension,
/// sideways grip that falls off as the tyre slides, drive force at the driven wheels, brakes and
/// reverse, and a steering angle that narrows with speed. The body's own box collider keeps it out
/// of buildings and traffic; the wheels keep it on the road. A tractor, a quad bike and a
/// bulldozer differ only by the numbers below.
/// Its controls come from the driver it is given (<see cref="driver"/>): the player's driver for
/// the player's vehicle, a script for anything else; without one it stands still. The vertical
/// control throttles, and brakes or reverses when negative; the handbrake brakes.
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>Top speed forward in km/h; others may change it at any time.</summary>
    public float topSpeed = 50f;
    /// <summary>Top speed in reverse, km/h.</summary>
    public float reverseTopSpeed = 14f;
    /// <summary>Total drive force at full throttle, newtons, shared by the driven wheels on the ground.</summary>
    public float motorForce = 9000f;
    /// <summary>Total brake force, newtons.</summary>
    public float brakeForce = 14000f;
    /// <summary>Steering lock at standstill and at top speed, degrees.</summary>
    public float maxSteerAngle = 34f;
    public float highSpeedSteerAngle = 9f;
    /// <summary>How fast the wheels turn towards the asked angle, degrees per second.</summary>
    public float steerSpeed = 140f;
    /// <summary>Spring stiffness (N/m) and damping (N·s/m) of each wheel.</summary>
    public float spring = 35000f;
    public float damper = 3500f;
    /// <summary>Tyre friction on the road: the largest tyre force is this times the wheel's load.</summary>
    public float friction = 1.1f;
    /// <summary>Share of the sideways velocity that a gripping tyre removes each step (0..1).</summary>
    public float lateralGrip = 0.85f;
    /// <summary>Slip angle (degrees) up to which the tyre grips fully, and the grip left when fully sliding.</summary>
    public float peakSlip = 9f;
    public float slideGrip = 0.6f;
    /// <summary>Rolling resistance per wheel, newtons per (m/s) per tonne of load share.</summary>
    public float rollingResistance = 60f;
    /// <summary>Air drag coefficient (newtons per (m/s)²).</summary>
    public float airDrag = 1.2f;
    /// <summary>Where the tyre forces act, from the contact patch (0) up to the centre of mass (1); higher rolls less.</summary>
    public float tyreForceHeight = 0.75f;
    /// <summary>Torque per tonne that turns the body back upright when it leans.</summary>
    public float uprightTorque = 6000f;
    /// <summary>When false the controller ignores its driver (cut-scenes).</summary>
    public bool inputEnabled = true;
    /// <summary>Who is at the controls; null leaves the vehicle without a driver.</summary>
    public IVehicleDriver? driver;
    /// <summary>The ground's drag (snow); null drives on bare road everywhere.</summary>
    public IGroundDrag? ground;
    /// <summary>Where the vehicle pushes into what lies ahead (a blade's front edge), in the body's space.</summary>
    public Vector3 pushPoint;

    public VehicleWheel[] wheels = [];

    Rigidbody body = null!;

    /// <summary>The inputs of the last fixed step, −1..1 (steer, throttle) and 0..1 (brake).</summary>
    public float SteerInput { get; private set; }
    public float ThrottleInput { get; private set; }
    public float BrakeInput { get; private set; }
    /// <summary>The share of top speed the ground took in the last fixed step (0 on bare road).</summary>
    public float Drag { get; private set; }

    public Rigidbody Body => body ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();

    /// <summary>Speed along the body's forward, m/s (negative when reversing).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Transform.Forward);
    /// <summary>Ground speed in km/h.</summary>
    public float SpeedKmh => new Vector2(Body.Velocity.X, Body.Velocity.Z).Length() * 3.6f;
    public int GroundedWheels => wheels.Count(w => w.IsGrounded);

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
    }

    protected override void OnDisable()
    {
        SteerInput = ThrottleInput = BrakeInput = 0f;
    }

    protected override void Update() => UpdateVisuals(Time.DeltaTime);

    void ReadInputs()
    {
        if (!inputEnabled || driver == null)
        {
            SteerInput = ThrottleInput = 0f;
            BrakeInput = 0f;
            return;
        }
        var controls = driver.Read(this);
        float steer = controls.Steer;
        float vertical = controls.Vertical;
        float speed = ForwardSpeed;
        float throttle = 0f, brake = 0f;
        // Pushing against the direction of travel brakes first; only near standstill does it reverse.
        if (vertical > 0f) { if (speed < -1f) brake = vertical; else throttle = vertical; }
        else if (vertical < 0f) { if (speed > 1f) brake = -vertical; else throttle = vertical; }
        if (controls.Handbrake) { brake = 1f; throttle = 0f; }
        SteerInput = MathX.Clamp(steer, -1f, 1f);
        ThrottleInput = MathX.Clamp(throttle, -1f, 1f);
        BrakeInput = MathX.Clamp01(brake);
    }

    // The driver is read in the fixed step itself: input is sampled at the start of the frame, so
    // a key pressed for this frame reaches the wheels in this frame's steps.
    protected override void FixedUpdate()
    {
        ReadInputs();
        var rb = Body;
        if (rb.IsKinematic || wheels.Length == 0) return;
        float dt = Time.FixedDeltaTime;
        Vector3 up = Transform.Up;
        Vector3 forward = Transform.Forward;
        float speed = ForwardSpeed;
        float speedRatio = MathX.Clamp01(MathF.Abs(speed) * 3.6f / MathF.Max(1f, topSpeed));

        // Steering narrows with speed; the wheels turn towards it at a finite rate.
        float lockAngle = MathX.Lerp(maxSteerAngle, highSpeedSteerAngle, speedRatio);
        float targetSteer = SteerInput * lockAngle;

        float massShare = rb.Mass / wheels.Length;
        CastWheels(up);
        int drivenGrounded = 0;
        foreach (var w in wheels)
            if (w.driven && w.IsGrounded) drivenGrounded++;
        Drag = GroundDrag();

        // Nobody at the controls and almost still: hold the vehicle as a parking brake would.
        bool parked = ThrottleInput == 0f && rb.Velocity.LengthSquared() < 0.25f;
        float brake = parked ? 1f : BrakeInput;

        float drive = DriveForce(speed);
        Vector3 com = rb.WorldCenterOfMass;
        foreach (var w in wheels)
        {
            if (w.steered) w.SteerAngle = MathX.MoveTowards(w.SteerAngle, targetSteer, steerSpeed * dt);
            if (!w.IsGrounded) { w.Slip = 0f; continue; }

            Vector3 mount = Transform.TransformPoint(w.localPosition);
            // Suspension: spring on the compression, damper on the speed along the body's up.
            float compressionLength = w.Compression * w.suspensionLength;
            float compressionSpeed = (compressionLength - w.lastCompressionLength) / dt;
            w.lastCompressionLength = compressionLength;
            float load = MathF.Max(0f, spring * compressionLength + damper * compressionSpeed);
            // A stiff bump stop once the travel is used up, so a hard landing never sinks the hull.
            if (w.bottomedOut > 0f) load += spring * 8f * w.bottomedOut;
            // Pushed along the ground's normal: a body that leans must not slide away on its springs.
            rb.AddForceAtPosition(w.ContactNormal * load, mount);

            // Tyre axes on the ground plane, turned by the steering.
            Quaternion steerTurn = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathX.Deg2Rad);
            Vector3 tyreForward = Vector3.Normalize(Vector3.Transform(forward, steerTurn));
            Vector3 tyreRight = Vector3.Cross(up, tyreForward);
            Vector3 v = rb.GetPointVelocity(w.ContactPoint);
            float vLong = Vector3.Dot(v, tyreForward);
            float vLat = Vector3.Dot(v, tyreRight);

            // Grip falls off once the tyre slides sideways past its peak slip angle.
            float slip = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 1.5f)) * MathX.Rad2Deg;
            w.Slip = slip;
            float gripCurve = slip <= peakSlip ? 1f : MathX.Lerp(1f, slideGrip, (slip - peakSlip) / (3f * peakSlip));
            float maxTyre = friction * gripCurve * MathF.Max(load, massShare * 2f);

            float fLat = -vLat * massShare / dt * lateralGrip;

            float fLong = w.driven && drivenGrounded > 0 ? drive / drivenGrounded : 0f;
            if (brake > 0f)
            {
                // Never more than it takes to stop this wheel's share this step (no backwards kick).
                float stop = MathF.Abs(vLong) * massShare / dt;
                fLong -= MathF.Sign(vLong) * MathF.Min(brake * brakeForce / wheels.Length, stop);
            }
            fLong -= vLong * rollingResistance * massShare / 1000f;

            Vector2 tyre = new(fLong, fLat);
            float magnitude = tyre.Length();
            if (magnitude > maxTyre) tyre *= maxTyre / magnitude;

            Vector3 at = w.ContactPoint + up * (Vector3.Dot(com - w.ContactPoint, up) * tyreForceHeight);
            rb.AddForceAtPosition(tyreForward * tyre.X + tyreRight * tyre.Y, at);
        }

        // Air drag, and a hand that keeps the body upright (arcade: no rolling over on a kerb).
        Vector3 vel = rb.Velocity;
        rb.AddForce(-vel * vel.Length() * airDrag);
        Vector3 lean = Vector3.Cross(up, Rotation.Up);
        Vector3 spinNotYaw = rb.AngularVelocity - Rotation.Up * rb.AngularVelocity.Y;
        rb.AddTorque((lean * uprightTorque - spinNotYaw * uprightTorque * 0.15f) * (rb.Mass / 1000f));
    }

    // The deeper of what the vehicle pushes into and the mean of what its wheels roll through.
    float GroundDrag()
    {
        if (ground == null) return 0f;
        float wheelsDrag = 0f;
        int grounded = 0;
        foreach (var w in wheels)
        {
            if (!w.IsGrounded) continue;
            wheelsDrag += ground.DragAt(w.ContactPoint);
            grounded++;
        }
        if (grounded == 0) return 0f;
        float push = ground.DragAt(Transform.TransformPoint(pushPoint));
        return MathX.Clamp01(MathF.Max(push, wheelsDrag / grounded));
    }

    float DriveForce(float speed)
    {
        // Snow takes its share of the top speed and of the pull.
        float free = 1f - Drag;
        float forwardLimit = topSpeed * free / 3.6f, reverseLimit = reverseTopSpeed * free / 3.6f;
        // Over the top speed (it may have been lowered): the engine holds the vehicle back.
        if (speed > forwardLimit) return -motorForce * MathX.Clamp01(speed - forwardLimit);
        if (-speed > reverseLimit) return motorForce * MathX.Clamp01(-speed - reverseLimit);
        float t = ThrottleInput;
        if (t == 0f) return 0f;
        float limit = t > 0f ? forwardLimit : reverseLimit;
        float along = t > 0f ? speed : -speed;
        // Full force up to three quarters of the top speed, none at it.
        float taper = MathX.Clamp01((1f - along / MathF.Max(0.1f, limit)) * 4f);
        return t * motorForce * free * taper;
    }

    // Rays start this far above the mount point, so a wheel pushed into the ground on a hard
    // landing still finds the surface (the ray skips the vehicle's own colliders).
    const float CastLift = 1f;

    // The wheels' rays, all down along the body's up, cast as one bundle: the traffic near them is
    // sorted out once for all four.
    Vector3[] wheelFrom = [];
    float[] wheelReach = [];
    RaycastHit[] wheelHits = [];

    void CastWheels(Vector3 up)
    {
        int n = wheels.Length;
        if (wheelFrom.Length != n) { wheelFrom = new Vector3[n]; wheelReach = new float[n]; wheelHits = new RaycastHit[n]; }
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            Vector3 mount = Transform.TransformPoint(w.localPosition);
            wheelFrom[i] = mount + up * CastLift;
            wheelReach[i] = w.suspensionLength + w.radius + CastLift;
        }
        World.Physics.RaycastParallel(wheelFrom, -up, wheelHits, wheelReach, layerMask: ~(1 << Sight.ViewBlockerLayer), ignore: Body);
        for (int i = 0; i < n; i++)
        {
            SetContact(wheels[i], wheelHits[i]);
            wheelHits[i] = default;     // nothing of the world kept past the step
        }
    }

    static void SetContact(VehicleWheel w, in RaycastHit hit)
    {
        if (hit.Collider != null)
        {
            float fromMount = hit.Distance - CastLift;
            w.IsGrounded = true;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            w.ContactCollider = hit.Collider;
            w.Compression = MathX.Clamp01(1f - (fromMount - w.radius) / w.suspensionLength);
            w.wheelCentreDrop = MathX.Clamp(fromMount - w.radius, 0f, w.suspensionLength);
            // Past the end of its travel: how far the ground reaches into the wheel (the bump stop takes it).
            w.bottomedOut = MathF.Max(0f, w.radius - fromMount);
        }
        else
        {
            w.IsGrounded = false;
            w.ContactCollider = null;
            w.Compression = 0f;
            w.lastCompressionLength = 0f;
            w.wheelCentreDrop = w.suspensionLength;
            w.bottomedOut = 0f;
        }
    }

    void UpdateVisuals(float dt)
    {
        if (dt <= 0f) return;
        float speed = ForwardSpeed;
        foreach (var w in wheels)
        {
            if (w.visual == null) continue;
            w.SpinAngle = (w.SpinAngle + speed * dt / MathF.Max(0.05f, w.radius) * MathX.Rad2Deg) % 360f;
            w.visual.LocalPosition = w.localPosition - Rotation.Up * w.wheelCentreDrop;
            w.visual.LocalRotation = Rotation.Euler(w.SpinAngle, w.SteerAngle, 0f);
        }
    }

    /// <summary>Puts the vehicle at rest at a pose (start points, restarts).</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        foreach (var w in wheels) { w.SteerAngle = 0f; w.lastCompressionLength = 0f; }
    }
}
