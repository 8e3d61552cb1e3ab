/*
 * Start captures the local rotation as a base, and Update adds pointer motion to the running
 * angles, clamps them and rebuilds the whole local rotation from base and angles. The transform is
 * never read back after Start, so a local rotation set elsewhere is overwritten at the next
 * Update.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Turns its object with pointer movement around the orientation it started with, on both axes
/// or one, within limits. Not scaled by frame time: pointer motion is already per frame.
/// </summary>
public sealed class SmoothMouseLook : Component
{
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    public Quaternion originalRotation = Quaternion.Identity;

    /// <summary>
    /// Negative X, so a positive angle about it pitches the same way as the negated angle in the
    /// single-axis case.
    /// </summary>
    static readonly Vector3 Down = new(-1f, 0f, 0f);

    protected override void Start()
    {
        if (GetComponent<Rigidbody>() is { } body) body.FreezeRotation = true;
        originalRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
                // With the default limits the heading wraps instead of stopping: 355 + 10 = 365
                // comes back as 5.
                rotationX = ClampAngle(rotationX + PlayerInput.Of(World).GetAxis(InputState.MouseX) * sensitivityX, minimumX, maximumX);
                rotationY = ClampAngle(rotationY + PlayerInput.Of(World).GetAxis(InputState.MouseY) * sensitivityY, minimumY, maximumY);
                // The rightmost factor applies first: pitch, then yaw, then the base. Swapping yaw
                // and pitch would tilt the horizon.
                Transform.LocalRotation = originalRotation
                    * Engine.Rotation.AngleAxis(rotationX, Engine.Rotation.Up)
                    * Engine.Rotation.AngleAxis(rotationY, Down);
                break;
            case RotationAxes.MouseX:
                rotationX = ClampAngle(rotationX + PlayerInput.Of(World).GetAxis(InputState.MouseX) * sensitivityX, minimumX, maximumX);
                Transform.LocalRotation = originalRotation * Engine.Rotation.AngleAxis(rotationX, Engine.Rotation.Up);
                break;
            default:
                rotationY = ClampAngle(rotationY + PlayerInput.Of(World).GetAxis(InputState.MouseY) * sensitivityY, minimumY, maximumY);
                Transform.LocalRotation = originalRotation * Engine.Rotation.AngleAxis(-rotationY, Engine.Rotation.Right);
                break;
        }
    }

    public static float ClampAngle(float angle, float min, float max) => CameraAngles.ClampAngle(angle, min, max);
}
