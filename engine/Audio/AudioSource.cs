namespace Snowline.Engine;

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
