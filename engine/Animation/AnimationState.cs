namespace Snowline.Engine;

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
