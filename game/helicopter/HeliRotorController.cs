using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Spins a rotor about one of its local axes at <see cref="RotarSpeed"/> degrees per second. The
/// spin angle replaces the starting angle of that axis; the other two stay as they started.
/// </summary>
public sealed class HeliRotorController : Component
{
    public const float MaxSpeed = 3000f;

    public Axis RotateAxis = Axis.X;
    public float _rotarSpeed;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = MathX.Clamp(value, 0f, MaxSpeed);
    }

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        rotateDegree = (rotateDegree + RotarSpeed * Time.DeltaTime) % 360f;
        Vector3 e = OriginalRotate;
        Transform.LocalRotation = RotateAxis switch
        {
            Axis.Y => Rotation.Euler(e.X, rotateDegree, e.Z),
            Axis.Z => Rotation.Euler(e.X, e.Y, rotateDegree),
            _ => Rotation.Euler(rotateDegree, e.Y, e.Z),
        };
    }
}
