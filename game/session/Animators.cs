using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The small animations of the session's UI, driven by named boolean parameters as the game's
/// components expect of an animator: the code sets parameters, the animation follows.
/// </summary>
public abstract class BoolAnimator : Component
{
    readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => parameters[name] = value;
    public bool GetBool(string name) => parameters.GetValueOrDefault(name);
}

/// <summary>
/// The mission dialog's animation: with "complete" false the box pops up to full size, with
/// "complete" true it shrinks away.
/// </summary>
public sealed class DialogAnimator : BoolAnimator
{
    /// <summary>Seconds to grow in or shrink away.</summary>
    public float duration = 0.35f;

    float shown;

    /// <summary>0 hidden … 1 fully shown.</summary>
    public float Shown => shown;

    protected override void OnEnable()
    {
        if (!GetBool("complete")) shown = 0f;
        Apply();
    }

    protected override void Update()
    {
        float target = GetBool("complete") ? 0f : 1f;
        shown = MathX.MoveTowards(shown, target, Time.DeltaTime / MathF.Max(0.01f, duration));
        Apply();
    }

    void Apply()
    {
        // Ease out: quick at first, settling at the end.
        float s = 1f - (1f - shown) * (1f - shown);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// The screen fader's animation: "start" fades the image in to black, "resume" fades it out again.
/// </summary>
public sealed class FadeAnimator : BoolAnimator
{
    public Image? image;
    public float fadeInSeconds = 0.8f;
    public float fadeOutSeconds = 1f;

    float alpha;

    public float Alpha => alpha;

    protected override void Update()
    {
        if (GetBool("resume")) alpha = MathX.MoveTowards(alpha, 0f, Time.DeltaTime / fadeOutSeconds);
        else if (GetBool("start")) alpha = MathX.MoveTowards(alpha, 1f, Time.DeltaTime / fadeInSeconds);
        if (image != null) image.Color = image.Color.WithAlpha(alpha);
    }
}
