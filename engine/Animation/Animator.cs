using System.Numerics;

namespace Snowline.Engine;

public enum Ease { Linear, InOut, Out }

/// <summary>
/// Boolean parameters driving authored transitions. When a parameter takes a new value, the
/// transition authored for that value tweens the object's local scale, position, rotation and/or
/// colour (of its UI graphic or renderer) to its targets, in engine time (scaled unless
/// <see cref="UnscaledTime"/>), and at its end calls its animation event once.
/// <para>
/// A transition that starts while another runs takes over: the interrupted one's remaining
/// targets are set at once (so nothing is left halfway) and its event is not called, as an
/// event belongs to a transition that reached its end.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> transitions = new();
    Running? running;

    /// <summary>Plays on while the game is paused (menus that animate over a paused game).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>True while a transition is on its way.</summary>
    public bool IsInTransition => running != null;

    /// <summary>Authors the transition that runs when <paramref name="parameter"/> becomes <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        var t = new AnimatorTransition(this, parameter, value);
        transitions.RemoveAll(x => x.Parameter == parameter && x.Value == value);
        transitions.Add(t);
        return t;
    }

    public bool GetBool(string name) => parameters.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        bool old = GetBool(name);
        parameters[name] = value;
        if (old == value) return;
        var transition = transitions.Find(t => t.Parameter == name && t.Value == value);
        if (transition != null) Begin(transition);
    }

    void Begin(AnimatorTransition transition)
    {
        if (running != null) ApplyEnd(running.Transition);
        running = new Running(transition, Capture());
        if (running.DurationTicks == 0) Finish();
    }

    protected override void Update()
    {
        if (running == null) return;
        var clock = World.Clock;
        running.ElapsedTicks += UnscaledTime ? clock.FrameRealTicks : clock.FrameScaledTicks;
        if (running.ElapsedTicks >= running.DurationTicks)
        {
            Finish();
            return;
        }
        float t = (float)((double)running.ElapsedTicks / running.DurationTicks);
        Apply(running.Transition, running.From, Shape(running.Transition.Easing, t));
    }

    void Finish()
    {
        var done = running!;
        running = null;
        ApplyEnd(done.Transition);
        done.Transition.Event?.Call();
    }

    Pose Capture() => new(Transform.LocalScale, Transform.LocalPosition, Transform.LocalRotation, ReadColor());

    void ApplyEnd(AnimatorTransition t) => Apply(t, Capture(), 1f);

    void Apply(AnimatorTransition t, Pose from, float k)
    {
        // At the end the targets are set as authored, not approached: a tween lands exactly.
        bool end = k >= 1f;
        if (t.Scale is { } s) Transform.LocalScale = end ? s : Vector3.Lerp(from.Scale, s, k);
        if (t.Position is { } p) Transform.LocalPosition = end ? p : Vector3.Lerp(from.Position, p, k);
        if (t.Rotation is { } r) Transform.LocalRotation = end ? r : Quaternion.Slerp(from.Rotation, r, k);
        if (t.Color is { } c && from.Color is { } fc) WriteColor(end ? c : Color.Lerp(fc, c, k));
        if (t.Alpha is { } a && from.Color is { } fa) WriteColor((ReadColor() ?? fa) with { A = end ? a : fa.A + (a - fa.A) * k });
    }

    static float Shape(Ease ease, float t) => ease switch
    {
        Ease.InOut => t * t * (3f - 2f * t),
        Ease.Out => 1f - (1f - t) * (1f - t),
        _ => t,
    };

    Color? ReadColor()
    {
        if (GetComponent<Graphic>() is { } g) return g.Color;
        if (GetComponent<MeshRenderer>() is { } m) return m.Color;
        return null;
    }

    void WriteColor(Color c)
    {
        if (GetComponent<Graphic>() is { } g) g.Color = c;
        else if (GetComponent<MeshRenderer>() is { } m) m.Color = c;
    }

    readonly record struct Pose(Vector3 Scale, Vector3 Position, Quaternion Rotation, Color? Color);

    sealed class Running(AnimatorTransition transition, Pose from)
    {
        public AnimatorTransition Transition { get; } = transition;
        public Pose From { get; } = from;
        public long DurationTicks { get; } = Clock.ToTicks(Math.Max(0f, transition.Duration));
        public long ElapsedTicks;
    }
}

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

    /// <summary>The same, on a component of the animated object itself.</summary>
    public AnimatorTransition Then<T>(string operation, object? argument = null) where T : class
        => Then(owner.GetComponent<T>() as Component
                ?? throw new MissingOperationException($"'{owner.Name}' has no {typeof(T).Name} for the event '{operation}'."),
            operation, argument);
}
