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
