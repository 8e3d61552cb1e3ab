using System.Numerics;

namespace Snowline.Engine;

public enum WrapMode
{
    /// <summary>Plays to the end, shows the last pose and stops.</summary>
    Once,
    Loop,
    /// <summary>Back and forth between the ends.</summary>
    PingPong,
    /// <summary>Plays to the end and holds the last pose while still counting as playing.</summary>
    ClampForever,
}

/// <summary>
/// A named clip: keyframed local position, rotation and scale tracks (of the animated object or
/// of a child found by path), and events at times that call operations by name. Between keys,
/// values are interpolated linearly (rotations by the shorter arc).
/// </summary>
public sealed class AnimationClip
{
    enum Channel { Position, Rotation, Scale }

    /// <summary>One animated value of one transform, its keys sorted by time.</summary>
    sealed class Track(string path, Channel channel)
    {
        public readonly string Path = path;
        public readonly Channel Channel = channel;
        public readonly List<(float Time, Vector3 Value, Quaternion Rotation)> Keys = new();

        /// <summary>The first key later than <paramref name="time"/>, or -1 when none is.</summary>
        public int After(float time)
        {
            int lo = 0, hi = Keys.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (Keys[mid].Time > time) hi = mid;
                else lo = mid + 1;
            }
            return lo < Keys.Count ? lo : -1;
        }
    }

    // In the order they were first keyed; the index finds a track when keying.
    readonly List<Track> tracks = new();
    readonly Dictionary<(string Path, Channel Channel), Track> trackIndex = new();
    // Replaced, never changed, when an event is added: a walk over them sees the events as they
    // were when it began, even when an event's call adds another.
    (long Ticks, OperationBinding Call)[] events = [];
    float length;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }

    /// <summary>The clip's length in seconds: its last key or event, or longer when set so.</summary>
    public float Length
    {
        get => length;
        set => length = MathF.Max(length, float.IsFinite(value) ? value : 0f);
    }

    public AnimationClip Position(float time, Vector3 localPosition, string path = "") => Key(path, Channel.Position, time, localPosition, default);
    public AnimationClip Scale(float time, Vector3 localScale, string path = "") => Key(path, Channel.Scale, time, localScale, default);
    public AnimationClip Rotation(float time, Vector3 localEulerDegrees, string path = "")
        => Key(path, Channel.Rotation, time, localEulerDegrees, Engine.Rotation.Euler(localEulerDegrees));

    /// <summary>Calls the operation when playback passes <paramref name="time"/>; an unknown name fails here.</summary>
    public AnimationClip Event(float time, Component target, string operation, object? argument = null)
    {
        CheckTime(time);
        var added = new List<(long Ticks, OperationBinding Call)>(events) { (Clock.ToTicks(time), new OperationBinding(target, operation, argument)) };
        added.Sort((a, b) => a.Ticks.CompareTo(b.Ticks));
        events = added.ToArray();
        Length = time;
        return this;
    }

    AnimationClip Key(string path, Channel channel, float time, Vector3 value, Quaternion rotation)
    {
        CheckTime(time);
        if (!trackIndex.TryGetValue((path, channel), out var track))
        {
            trackIndex[(path, channel)] = track = new Track(path, channel);
            tracks.Add(track);
        }
        var keys = track.Keys;
        keys.RemoveAll(k => k.Time == time);
        keys.Add((time, value, rotation));
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        Length = time;
        return this;
    }

    static void CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are seconds from the clip's start.");
    }

    /// <summary>Sets the animated transforms (found from <paramref name="root"/> through <paramref name="bound"/>) to their pose at <paramref name="time"/>.</summary>
    internal void Sample(Transform root, float time, TrackTargets bound)
    {
        var targets = bound.Of(this, root);
        for (int t = 0; t < tracks.Count; t++)
        {
            var target = targets[t];
            if (target == null) continue;
            var track = tracks[t];
            var keys = track.Keys;
            int i = track.After(time);
            var (a, b) = i < 0 ? (keys[^1], keys[^1]) : i == 0 ? (keys[0], keys[0]) : (keys[i - 1], keys[i]);
            float k = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 0f;
            switch (track.Channel)
            {
                case Channel.Position: target.LocalPosition = k == 0f ? a.Value : Vector3.Lerp(a.Value, b.Value, k); break;
                case Channel.Scale: target.LocalScale = k == 0f ? a.Value : Vector3.Lerp(a.Value, b.Value, k); break;
                case Channel.Rotation: target.LocalRotation = k == 0f ? a.Rotation : Quaternion.Slerp(a.Rotation, b.Rotation, k); break;
            }
        }
    }

    internal long LengthTicks => Clock.ToTicks(length);

    internal int TrackCount => tracks.Count;

    /// <summary>The transform each track animates under <paramref name="root"/>, in track order (null where none is found).</summary>
    internal void Find(Transform root, Transform?[] into)
    {
        for (int t = 0; t < tracks.Count; t++)
            into[t] = tracks[t].Path.Length == 0 ? root : root.Find(tracks[t].Path);
    }

    /// <summary>The clip's events, sorted by time: taken once for a walk (see <see cref="Passed"/>).</summary>
    internal (long Ticks, OperationBinding Call)[] Events => events;

    /// <summary>
    /// Whether an event at <paramref name="time"/> is passed when the play head moves from one
    /// time to another (in ticks, either way): one at the time reached counts, one at the time
    /// left only when playback starts there. Forward, events are walked first to last; back, last to first.
    /// </summary>
    internal static bool Passed(long time, long from, long to, bool includeFrom)
    {
        bool forward = to >= from;
        bool afterStart = forward ? time > from : time < from;
        bool beforeEnd = forward ? time <= to : time >= to;
        return (afterStart || (includeFrom && time == from)) && beforeEnd;
    }
}

/// <summary>
/// The transforms a clip's tracks animate on one object, found by path once and again only when
/// the hierarchy has changed since (or the clip has new tracks), so sampling a pose finds nothing.
/// </summary>
internal sealed class TrackTargets
{
    Transform?[] targets = [];
    Transform? root;
    int version, tracks = -1;

    public Transform?[] Of(AnimationClip clip, Transform root)
    {
        int now = Transform.HierarchyVersion;
        if (root != this.root || now != version || clip.TrackCount != tracks)
        {
            if (targets.Length < clip.TrackCount) targets = new Transform?[clip.TrackCount];
            clip.Find(root, targets);
            (this.root, version, tracks) = (root, now, clip.TrackCount);
        }
        return targets;
    }
}

/// <summary>Playback state of one clip on one <see cref="Animation"/>: its time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    float speed = 1f;

    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    internal long LengthTicks => Clip.LengthTicks;
    public WrapMode WrapMode { get; set; }
    public bool IsPlaying { get; internal set; }

    /// <summary>Playback rate; negative plays backwards. Kept across plays until changed.</summary>
    public float Speed
    {
        get => speed;
        set { if (float.IsFinite(value)) speed = value; }
    }

    /// <summary>Seconds into the clip, 0..Length.</summary>
    public float Time
    {
        get => Clock.ToSeconds(TimeTicks);
        set { if (float.IsFinite(value)) TimeTicks = Math.Clamp(Clock.ToTicks(value), 0, LengthTicks); }
    }

    public float NormalizedTime => LengthTicks > 0 ? (float)((double)TimeTicks / LengthTicks) : 0f;

    // Kept in clock ticks, so that frames add up exactly and a clip ends on the frame it should.
    internal long TimeTicks;

    internal int PingPongDirection = 1;
    internal readonly TrackTargets Targets = new();
    internal bool AtStart; // the events at the starting time have not fired yet
}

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
