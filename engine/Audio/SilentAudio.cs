namespace Snowline.Engine;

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
