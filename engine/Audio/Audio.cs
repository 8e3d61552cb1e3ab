namespace Snowline.Engine;

/// <summary>Plays the sound of audio sources; the desktop provides one, tests and headless runs are silent.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Volume, pitch or loop changed while playing.</summary>
    void Changed(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>The master, music or effects volume changed: every voice is scaled again.</summary>
    void MixChanged() { }
}

/// <summary>What a backend plays a source at: its own volume scaled by the player's volumes.</summary>
public static class AudioMix
{
    public static float VolumeOf(AudioSource source)
        => source.GameObject == null ? source.Volume : source.Volume * source.World.Settings.Gain(source);
}

public sealed class SilentAudio : IAudioBackend
{
    readonly HashSet<AudioSource> playing = new();
    public void Play(AudioSource source) { if (source.Loop) playing.Add(source); }
    public void Stop(AudioSource source) => playing.Remove(source);
    public void Changed(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => playing.Contains(source);
    /// <summary>How loud a playing source would be heard, after the player's volumes (0 when it is not playing).</summary>
    public float Heard(AudioSource source) => IsPlaying(source) ? AudioMix.VolumeOf(source) : 0f;
}

/// <summary>A sound on a scene object: a named clip with volume, pitch and looping.</summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    float pitch = 1f;
    bool loop;

    public string Clip { get; set; } = "";
    public bool PlayOnAwake { get; set; }
    /// <summary>Counts calls of <see cref="Play"/>, so tests can tell a click was played.</summary>
    public int PlayCount { get; private set; }

    public float Volume
    {
        get => volume;
        set { if (float.IsFinite(value)) { volume = MathX.Clamp01(value); Backend?.Changed(this); } }
    }

    public float Pitch
    {
        get => pitch;
        set { if (float.IsFinite(value)) { pitch = MathX.Clamp(value, 0.05f, 4f); Backend?.Changed(this); } }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; Backend?.Changed(this); }
    }

    public bool IsPlaying => Backend?.IsPlaying(this) ?? false;

    internal int RegistryIndex = -1;

    IAudioBackend? Backend => GameObject == null ? null : World.Audio;

    public void Play()
    {
        PlayCount++;
        if (IsActiveAndEnabled) Backend?.Play(this);
    }

    public void Stop() => Backend?.Stop(this);

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Backend?.Stop(this);
}

/// <summary>
/// The audio sources of one world, live ones only, so a backend or a setting (a volume) can
/// reach every source without walking the scene. Order is not kept: nothing depends on it.
/// </summary>
public sealed class AudioSources : IComponentSystem
{
    readonly List<AudioSource> sources = new();

    public ReadOnlySpan<AudioSource> All => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sources);

    bool IComponentSystem.Keeps(Type type) => type == typeof(AudioSource);

    void IComponentSystem.Added(Component c)
    {
        var s = (AudioSource)c;
        s.RegistryIndex = sources.Count;
        sources.Add(s);
    }

    void IComponentSystem.Removed(Component c)
    {
        // The last one takes its place: a destruction costs the same however many sources there are.
        var s = (AudioSource)c;
        int at = s.RegistryIndex, last = sources.Count - 1;
        if (at < 0 || at > last || sources[at] != s) return;
        sources[at] = sources[last];
        sources[at].RegistryIndex = at;
        sources.RemoveAt(last);
        s.RegistryIndex = -1;
    }
}
