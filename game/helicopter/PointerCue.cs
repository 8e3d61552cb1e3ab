using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Makes the ring pointer read differently when the ring lies behind: seen from the camera behind
/// the helicopter, an arrow pointing ahead and one pointing back look much alike, so behind it
/// turns from green to orange and the HUD says to turn round.
/// </summary>
public sealed class PointerCue : Component
{
    public static readonly Color Ahead = new(0.3f, 1f, 0.45f);
    public static readonly Color Behind = new(1f, 0.5f, 0.15f);

    public LookAtTargetController pointer = null!;
    /// <summary>The helicopter, whose heading "ahead" is.</summary>
    public Transform heli = null!;
    public MeshRenderer[] parts = [];
    /// <summary>The HUD's "behind you" line; may be null.</summary>
    public GameObject? behindText;

    bool? shownBehind;

    /// <summary>True while the pointed-at ring lies more than a right angle off the helicopter's heading.</summary>
    public bool IsBehind { get; private set; }

    protected override void LateUpdate()
    {
        var target = pointer.Target;
        bool behind = false;
        if (target != null && pointer.GameObject.ActiveInHierarchy)
        {
            Vector3 to = (target.Position - heli.Position) with { Y = 0f };
            Vector3 ahead = heli.Forward with { Y = 0f };
            behind = to.LengthSquared() > 1f && ahead.LengthSquared() > 1e-6f && Vector3.Dot(to, ahead) < 0f;
        }
        IsBehind = behind;
        if (shownBehind == behind) return;
        shownBehind = behind;
        foreach (var part in parts) part.Color = behind ? Behind : Ahead;
        behindText?.SetActive(behind);
    }
}
