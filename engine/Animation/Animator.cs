using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// Boolean parameters driving authored transitions. When a parameter takes a new value, the
/// transitions authored for that value tween the local scale, position, rotation and/or colour
/// (of a UI graphic or renderer) of their object (the animator's own, or another one such as a
/// child) to their targets, in engine time (scaled unless <see cref="UnscaledTime"/>), and at
/// their end call their animation event once.
/// <para>
/// A transition that starts while another one runs on the same object takes over: what both
/// animate turns smoothly from where it is now; what only the interrupted one animates is set
/// to its target at once (nothing is left halfway); the interrupted one's event is not called,
/// since an event belongs to a transition that reached its end. Transitions on other objects go on.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> transitions = new();
    readonly List<Running> running = new();
    // What a frame walks: the running transitions as they were when it began (their events may start others).
    readonly List<Running> walking = new();

    /// <summary>Plays on while the game is paused (menus that animate over a paused game).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>True while a transition is on its way.</summary>
    public bool IsInTransition => running.Count > 0;

    /// <summary>Authors a transition that runs when <paramref name="parameter"/> becomes <paramref name="value"/>; several may share a value.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        var t = new AnimatorTransition(this, parameter, value);
        transitions.Add(t);
        return t;
    }

    public bool GetBool(string name) => parameters.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        bool old = GetBool(name);
        parameters[name] = value;
        if (old == value) return;
        foreach (var t in transitions.Where(t => t.Parameter == name && t.Value == value).ToArray()) Begin(t);
    }

    void Begin(AnimatorTransition transition)
    {
        var target = transition.Target ?? GameObject;
        foreach (var other in running.Where(r => r.Target == target).ToArray())
        {
            running.Remove(other);
            Apply(other.Transition.Without(transition), target, Capture(target), 1f);
        }
        var run = new Running(transition, target, Capture(target));
        if (run.DurationTicks == 0) Finish(run);
        else running.Add(run);
    }

    protected override void Update()
    {
        if (running.Count == 0) return;
        var clock = World.Clock;
        long step = UnscaledTime ? clock.FrameRealTicks : clock.FrameScaledTicks;
        walking.Clear();
        walking.AddRange(running);
        foreach (var run in walking)
        {
            if (!running.Contains(run)) continue; // taken over by an event of another one
            run.ElapsedTicks += step;
            if (run.ElapsedTicks >= run.DurationTicks)
            {
                running.Remove(run);
                Finish(run);
                continue;
            }
            float t = (float)((double)run.ElapsedTicks / run.DurationTicks);
            Apply(run.Transition, run.Target, run.From, Shape(run.Transition.Easing, t));
        }
    }

    static void Finish(Running run)
    {
        Apply(run.Transition, run.Target, Capture(run.Target), 1f);
        run.Transition.Event?.Call();
    }

    static Pose Capture(GameObject o) => new(o.Transform.LocalScale, o.Transform.LocalPosition, o.Transform.LocalRotation, ReadColor(o));

    static void Apply(AnimatorTransition t, GameObject o, Pose from, float k)
    {
        if (o.IsDestroyed) return;
        var tr = o.Transform;
        // At the end the targets are set as authored, not approached: a tween lands exactly.
        bool end = k >= 1f;
        if (t.Scale is { } s) tr.LocalScale = end ? s : Vector3.Lerp(from.Scale, s, k);
        if (t.Position is { } p) tr.LocalPosition = end ? p : Vector3.Lerp(from.Position, p, k);
        if (t.Rotation is { } r) tr.LocalRotation = end ? r : Quaternion.Slerp(from.Rotation, r, k);
        if (t.Color is { } c && from.Color is { } fc) WriteColor(o, end ? c : Color.Lerp(fc, c, k));
        if (t.Alpha is { } a && from.Color is { } fa) WriteColor(o, (ReadColor(o) ?? fa) with { A = end ? a : fa.A + (a - fa.A) * k });
    }

    static float Shape(Ease ease, float t) => ease switch
    {
        Ease.InOut => t * t * (3f - 2f * t),
        Ease.Out => 1f - (1f - t) * (1f - t),
        Ease.In => t * t,
        _ => t,
    };

    static Color? ReadColor(GameObject o)
    {
        if (o.GetComponent<Graphic>() is { } g) return g.Color;
        if (o.GetComponent<MeshRenderer>() is { } m) return m.Color;
        return null;
    }

    static void WriteColor(GameObject o, Color c)
    {
        if (o.GetComponent<Graphic>() is { } g) g.Color = c;
        else if (o.GetComponent<MeshRenderer>() is { } m) m.Color = c;
    }

    readonly record struct Pose(Vector3 Scale, Vector3 Position, Quaternion Rotation, Color? Color);

    sealed class Running(AnimatorTransition transition, GameObject target, Pose from)
    {
        public AnimatorTransition Transition { get; } = transition;
        public GameObject Target { get; } = target;
        public Pose From { get; } = from;
        public long DurationTicks { get; } = Clock.ToTicks(Math.Max(0f, transition.Duration));
        public long ElapsedTicks;
    }
}
