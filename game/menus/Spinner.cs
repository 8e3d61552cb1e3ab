using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Turns its object about the world up axis at a steady rate (turntables, the menu's drive-by).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 20f;

    protected override void Update() => Transform.Rotate(Engine.Rotation.Up, degreesPerSecond * Time.DeltaTime, Space.World);
}
