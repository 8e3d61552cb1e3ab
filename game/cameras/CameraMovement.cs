using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A free camera: the arrow keys move it along the world axes, the scroll wheel raises and
/// advances it at once, and dragging with the primary mouse button turns it.
/// </summary>
public sealed class CameraMovement : Component
{
    public float speed = 2f;
    public float zoomSpeed = 2f;
    public float minY = -45f;
    public float maxY = 45f;
    public float sensX = 100f;
    public float sensY = 100f;
    public float rotationY;
    public float rotationX;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float wheel = PlayerInput.Of(World).GetAxis(InputState.MouseScrollWheel);
        var position = Transform.Position;
        position.Y += wheel * zoomSpeed;
        position.Z += wheel * zoomSpeed;

        // World directions, whatever way the camera faces; held keys add up.
        float step = speed * dt;
        if (PlayerInput.Of(World).GetKey(Key.Right)) position.X += step;
        if (PlayerInput.Of(World).GetKey(Key.Left)) position.X -= step;
        if (PlayerInput.Of(World).GetKey(Key.Up)) position.Z += step;
        if (PlayerInput.Of(World).GetKey(Key.Down)) position.Z -= step;
        Transform.Position = position;

        if (PlayerInput.Of(World).GetPointerButton(PointerButton.Left))
        {
            rotationX += PlayerInput.Of(World).GetAxis(InputState.MouseX) * sensX * dt;
            rotationY += PlayerInput.Of(World).GetAxis(InputState.MouseY) * sensY * dt;
            rotationY = MathX.Clamp(rotationY, minY, maxY);
            Transform.LocalEulerAngles = new System.Numerics.Vector3(-rotationY, rotationX, 0f);
        }
    }
}
