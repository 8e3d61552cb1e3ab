using System.Numerics;

namespace Snowline.Engine;

/// <summary>An authored transition: targets, a duration, an easing and an optional event at the end.</summary>
public sealed class AnimatorTransition
{
    readonly Animator owner;

    internal AnimatorTransition(Animator owner, string parameter, bool value)
    {
        this.owner = owner;
        Parameter = parameter;
        Value = value;
    }

    public string Parameter { get; }
    public bool Value { get; }
    public float Duration { get; private set; }
    public Ease Easing { get; private set; }
    public Vector3? Scale { get; private set; }
    public Vector3? Position { get; private set; }
    public Quaternion? Rotation { get; private set; }
    public Color? Color { get; private set; }
    public float? Alpha { get; private set; }
    public OperationBinding? Event { get; private set; }
    /// <summary>The object tweened; null means the animator's own.</summary>
    public GameObject? Target { get; private set; }

    /// <summary>Tweens another object (a child, such as a fader's image) instead of the animator's own.</summary>
    public AnimatorTransition On(GameObject target) { Target = target; return this; }

    public AnimatorTransition Over(float seconds, Ease ease = Ease.Linear)
    {
        Duration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        Easing = ease;
        return this;
    }

    public AnimatorTransition ScaleTo(Vector3 scale) { Scale = scale; return this; }
    public AnimatorTransition ScaleTo(float uniform) => ScaleTo(new Vector3(uniform));
    public AnimatorTransition MoveTo(Vector3 localPosition) { Position = localPosition; return this; }
    public AnimatorTransition RotateTo(Vector3 localEulerDegrees) { Rotation = Engine.Rotation.Euler(localEulerDegrees); return this; }
    public AnimatorTransition ColorTo(Color color) { Color = color; return this; }
    public AnimatorTransition FadeTo(float alpha) { Alpha = MathX.Clamp01(alpha); return this; }

    /// <summary>Calls the named operation of <paramref name="target"/> once the transition ends; an unknown name fails here.</summary>
    public AnimatorTransition Then(Component target, string operation, object? argument = null)
    {
        Event = new OperationBinding(target, operation, argument);
        return this;
    }

    /// <summary>This transition's targets less those that <paramref name="other"/> also animates (and no event).</summary>
    internal AnimatorTransition Without(AnimatorTransition other) => new(owner, Parameter, Value)
    {
        Scale = other.Scale == null ? Scale : null,
        Position = other.Position == null ? Position : null,
        Rotation = other.Rotation == null ? Rotation : null,
        Color = other.Color == null && other.Alpha == null ? Color : null,
        Alpha = other.Alpha == null && other.Color == null ? Alpha : null,
    };

    /// <summary>The same, on a component of the animated object itself.</summary>
    public AnimatorTransition Then<T>(string operation, object? argument = null) where T : class
        => Then(owner.GetComponent<T>() as Component
                ?? throw new MissingOperationException($"'{owner.Name}' has no {typeof(T).Name} for the event '{operation}'."),
            operation, argument);
}
