using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// A hit shakes the picture for a moment, harder the faster the hit: the camera's
/// <see cref="Camera.Shake"/>, which moves what is drawn and nothing else, so no count, no
/// physics and no state the game keeps sees it. The player's setting turns it off.
/// </summary>
public sealed class HitShake : Component
{
    /// <summary>The largest offset, metres, for a hit at <see cref="hardHit"/> or faster.</summary>
    public float strength = 0.35f;
    public float hardHit = 12f;
    public float seconds = 0.4f;

    Camera? view;
    float amplitude, left;
    readonly List<VehicleBump> heard = new();

    protected override void Start()
    {
        view = GetComponent<Camera>();
        foreach (var bump in World.FindObjectsOfType<VehicleBump>()) Listen(bump);
    }

    /// <summary>Shakes with this vehicle's hits too (one built after the camera).</summary>
    public void Listen(VehicleBump bump)
    {
        if (heard.Contains(bump)) return;
        heard.Add(bump);
        bump.Bumped += Hit;
    }

    protected override void OnDestroy()
    {
        foreach (var bump in heard) bump.Bumped -= Hit;
        heard.Clear();
    }

    /// <summary>A hit at <paramref name="speed"/> m/s (what the vehicles' bumps tell).</summary>
    public void Hit(float speed)
    {
        if (!World.Settings.CameraShake) return;
        amplitude = MathF.Max(amplitude * (left / seconds), strength * MathX.Clamp(speed / hardHit, 0.2f, 1f));
        left = seconds;
    }

    protected override void LateUpdate()
    {
        if (view == null) return;
        if (left <= 0f || !World.Settings.CameraShake)
        {
            if (view.Shake != Vector3.Zero) view.Shake = Vector3.Zero;
            left = 0f;
            return;
        }
        left = MathF.Max(0f, left - Time.UnscaledDeltaTime);
        float fade = left / seconds, t = seconds - left;
        // Two quick wobbles at odd rates, across and up, fading out.
        Vector3 across = Transform.Right * MathF.Sin(t * 53f), up = Transform.Up * (0.6f * MathF.Sin(t * 71f + 1f));
        view.Shake = (across + up) * (amplitude * fade * fade);
    }
}
