using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Keeps a flight over the snow around the town: beyond <see cref="radius"/> from the centre a
/// push that grows with the distance turns the helicopter back (and stops its drift outward), and
/// from <see cref="warnFrom"/> metres before it a message tells the player to turn back.
/// </summary>
public sealed class FlightArea : Component
{
    public const string Warning = "Turn back: the flight area ends here.";

    public Rigidbody body = null!;
    public Vector3 centre;
    public float radius = 480f;
    public float warnFrom = 40f;
    /// <summary>Shown near and beyond the edge; may be null.</summary>
    public GameObject? warning;

    /// <summary>How far beyond the edge the helicopter is, metres (0 inside).</summary>
    public float Beyond { get; private set; }

    protected override void FixedUpdate()
    {
        Vector3 away = (body.Transform.Position - centre) with { Y = 0f };
        float d = away.Length();
        Beyond = MathF.Max(0f, d - radius);
        if (Beyond <= 0f) return;
        Vector3 dir = away / d;
        float outward = MathF.Max(0f, Vector3.Dot(body.Velocity, dir));
        // A wall of air that grows stiffer the further it is pushed into, and damps the drift out.
        float push = MathF.Min(Beyond * 0.8f, 15f) + outward * 1.5f;
        body.AddForce(-dir * (push * body.Mass));
    }

    protected override void Update()
    {
        if (warning == null) return;
        Vector3 away = (body.Transform.Position - centre) with { Y = 0f };
        bool near = away.Length() > radius - warnFrom;
        if (warning.ActiveSelf != near) warning.SetActive(near);
    }
}
