using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Holds its object's heading along the town's X axis, whatever moves it.</summary>
public sealed class StraightTram : Component
{
    static readonly System.Numerics.Vector3 AlongX = new(0f, 90f, 0f);

    protected override void Update() => Transform.LocalEulerAngles = AlongX;
}
