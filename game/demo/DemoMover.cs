using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Scenes;

/// <summary>Drives the demo's box up and down the street at the slider's speed.</summary>
public sealed class DemoMover : Component
{
    public float speed = 5f;
    public float length = 70f;
    public float startZ = 4f;
    float travelled;

    protected override void Update()
    {
        travelled += speed * Time.DeltaTime;
        float along = MathX.PingPong(travelled, length);
        bool forward = MathX.Repeat(travelled, length * 2) < length;
        Transform.Position = new Vector3(0, Transform.Position.Y, startZ + along);
        Transform.EulerAngles = new Vector3(0, forward ? 0 : 180, 0);
    }
}
