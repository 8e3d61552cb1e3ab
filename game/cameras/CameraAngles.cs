namespace Snowline.Game;

/// <summary>Angle arithmetic shared by the camera rigs.</summary>
public static class CameraAngles
{
    /// <summary>
    /// Brings an angle that has run one turn past ±360 back by one turn, then limits it to
    /// [<paramref name="min"/>, <paramref name="max"/>].
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle < min ? min : angle > max ? max : angle;
    }
}
