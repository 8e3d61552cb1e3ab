using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Orbits <see cref="target"/> at <see cref="distance"/>. Pointer movement (no button needed)
/// adds to a spin velocity that carries on after the pointer stops and dies away at
/// <see cref="smoothTime"/> per second.
/// </summary>
public sealed class OrbitCam : Component
{
    public Transform? target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float smoothTime = 2f;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;

    // The impulse factor is per frame on purpose: the rig was tuned with it, not with frame time.
    const float ImpulsePerFrame = 0.02f;

    protected override void Start()
    {
        Vector3 angles = Transform.EulerAngles;
        rotationYAxis = angles.Y;
        rotationXAxis = angles.X;
        if (GetComponent<Rigidbody>() is { } body) body.FreezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        velocityX += xSpeed * PlayerInput.Of(World).GetAxis(InputState.MouseX) * ImpulsePerFrame;
        velocityY += ySpeed * PlayerInput.Of(World).GetAxis(InputState.MouseY) * ImpulsePerFrame;

        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        rotationXAxis = ClampAngle(rotationXAxis, yMinLimit, yMaxLimit);

        Quaternion rotation = Engine.Rotation.Euler(rotationXAxis, rotationYAxis, 0f);
        Vector3 position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        Transform.Rotation = rotation;
        Transform.Position = position;

        float decay = Time.DeltaTime * smoothTime;
        velocityX = MathX.Lerp(velocityX, 0f, decay);
        velocityY = MathX.Lerp(velocityY, 0f, decay);
    }

    public static float ClampAngle(float angle, float min, float max) => CameraAngles.ClampAngle(angle, min, max);
}
