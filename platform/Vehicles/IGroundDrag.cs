using System.Numerics;

namespace Snowline.Platform;

/// <summary>
/// What the ground holds a vehicle back by at a point: a share of its top speed (0 free … 1), as
/// deep snow or a heap does. Read in the fixed step, under every grounded wheel and at the push point.
/// </summary>
public interface IGroundDrag
{
    float DragAt(Vector3 point);
}
