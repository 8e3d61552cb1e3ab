namespace Snowline.Engine;

/// <summary>
/// Plays named clips on its object, one at a time. <see cref="Play(string)"/> starts a clip from
/// its start (from its end when its speed is negative), or lets it go on when it is already
/// playing; events fire once each time playback passes them. Runs in engine (scaled) time
/// unless <see cref="UnscaledTime"/>, so a paused game pauses its animations.
/// </summary>
public sealed class Animation : Component
{
    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    // The states in the order the dictionary gives them, replaced (never changed) when a clip is
    // added: a frame's walk over them is not disturbed by an event that adds a clip.
    AnimationState[] ordered = [];
    int generation; // changes whenever playback is started or stopped, so events can tell

    /// <summary>The clip played when the component starts, if <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    public bool UnscaledTime { get; set; }

    public AnimationState AddClip(AnimationClip clip)
    {
        var state = new AnimationState(clip);
        states[clip.Name] = state;
        ordered = states.Values.ToArray();
        Clip ??= clip;
        return state;
    }

    /// <summary>The state of a clip by name; an unknown name fails loudly.</summary>
    public AnimationState this[string name]
        => states.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"'{Name}' has no animation clip '{name}'.");

    public bool Has(string name) => states.ContainsKey(name);
    public IEnumerable<AnimationState> States => states.Values;

    public bool IsPlaying
    {
        get
        {
            foreach (var s in ordered)
                if (s.IsPlaying) return true;
            return false;
        }
    }
    public bool IsPlayingClip(string name) => this[name].IsPlaying;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip != null && Play(Clip.Name);

    /// <summary>Plays the named clip and stops the others.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        foreach (var other in states.Values)
            if (other != state) other.IsPlaying = false;
        generation++;
        if (!state.IsPlaying)
        {
            state.IsPlaying = true;
            state.TimeTicks = state.Speed < 0f ? state.LengthTicks : 0;
            state.PingPongDirection = 1;
            state.AtStart = true;
            Show(state, state.TimeTicks);
        }
        return true;
    }

    public void Stop()
    {
        generation++;
        foreach (var s in states.Values) s.IsPlaying = false;
    }

    public void Stop(string name)
    {
        generation++;
        this[name].IsPlaying = false;
    }

    /// <summary>Shows the pose of a clip at a time without playing it.</summary>
    public void Sample(string name, float time)
    {
        var state = this[name];
        state.Clip.Sample(Transform, MathX.Clamp(time, 0f, state.Length), state.Targets);
    }

    protected override void Start()
    {
        if (PlayAutomatically && Clip != null && !IsPlaying) Play(Clip.Name);
    }

    protected override void Update()
    {
        var clock = World.Clock;
        long frame = UnscaledTime ? clock.FrameRealTicks : clock.FrameScaledTicks;
        if (frame <= 0) return;
        foreach (var state in ordered)
            if (state.IsPlaying) Advance(state, frame);
    }

    void Show(AnimationState s, long ticks)
        => s.Clip.Sample(Transform, ticks >= s.LengthTicks ? s.Length : Clock.ToSeconds(ticks), s.Targets);

    void Advance(AnimationState s, long frameTicks)
    {
        long remaining = (long)Math.Round(Math.Abs(frameTicks * (double)s.Speed));
        if (remaining == 0) return;
        int direction = Math.Sign(s.Speed) * s.PingPongDirection;
        long length = s.LengthTicks;
        long t = s.TimeTicks;
        int startedAt = generation;

        // Walks the play head to its new time one stretch at a time, turning or wrapping at the
        // ends, and calls the events passed on the way in order.
        for (int guard = 0; remaining > 0 && guard < 10_000; guard++)
        {
            long end = direction > 0 ? length : 0;
            long room = Math.Abs(end - t);
            if (remaining < room)
            {
                long next = t + direction * remaining;
                if (!Fire(s, t, next, s.AtStart, startedAt)) return;
                s.AtStart = false;
                t = next;
                break;
            }
            if (!Fire(s, t, end, s.AtStart, startedAt)) return;
            s.AtStart = false;
            remaining -= room;
            t = end;
            switch (s.WrapMode)
            {
                case WrapMode.Once:
                    s.TimeTicks = end;
                    Show(s, end);
                    s.IsPlaying = false;
                    return;
                case WrapMode.ClampForever:
                    remaining = 0;
                    break;
                case WrapMode.Loop:
                    if (length <= 0) remaining = 0;
                    t = direction > 0 ? 0 : length;
                    s.AtStart = true;
                    break;
                case WrapMode.PingPong:
                    if (length <= 0) remaining = 0;
                    direction = -direction;
                    s.PingPongDirection = -s.PingPongDirection;
                    break;
            }
        }
        s.TimeTicks = t;
        Show(s, t);
    }

    // False when an event started or stopped playback: the new request wins over the rest of this step.
    bool Fire(AnimationState s, long from, long to, bool includeFrom, int startedAt)
    {
        var events = s.Clip.Events;
        bool forward = to >= from;
        for (int n = 0; n < events.Length; n++)
        {
            var (time, call) = events[forward ? n : events.Length - 1 - n];
            if (!AnimationClip.Passed(time, from, to, includeFrom)) continue;
            call.Call();
            if (generation != startedAt || IsDestroyed) return false;
        }
        return true;
    }
}
