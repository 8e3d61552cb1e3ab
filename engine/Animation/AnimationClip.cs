using System.Numerics;

namespace Snowline.Engine;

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
