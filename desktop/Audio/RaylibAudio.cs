using System.Runtime.InteropServices;
using Raylib_cs;
using Snowline.Engine;

namespace Snowline.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib: one voice (a sound alias) per source, so
/// sources of one clip play at their own volume and pitch; looping sources are restarted when
/// they run out. Without a sound device the game runs silently.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    readonly Dictionary<string, Sound> clips = new();
    readonly Dictionary<AudioSource, Sound> voices = new();
    readonly HashSet<AudioSource> looping = new();
    readonly HashSet<string> unknown = new();
    readonly List<AudioSource> finished = new();

    RaylibAudio() { }

    public static IReadOnlyCollection<string> ClipNames => ["engine", "plough", "click", "win", "fail", "wind", "music", "rotor", "bump", "truck"];

    /// <summary>Opens the sound device and makes the clips; a silent backend when there is no device.</summary>
    public static IAudioBackend Create()
    {
        // Our own line says it when there is no device; raylib's warning would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietStandardError.While(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio: no sound device, running silently");
            return new SilentAudio();
        }
        var audio = new RaylibAudio();
        foreach (var (name, samples) in Synth.All()) audio.clips[name] = Load(samples);
        return audio;
    }

    static unsafe Sound Load(float[] samples)
    {
        short* data = (short*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(short)));
        try
        {
            for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 30000);
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Synth.Rate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    Sound? Voice(AudioSource source)
    {
        if (voices.TryGetValue(source, out var v)) return v;
        if (!clips.TryGetValue(source.Clip, out var clip))
        {
            if (source.Clip.Length > 0 && unknown.Add(source.Clip)) Log.Error($"audio: no clip named '{source.Clip}'");
            return null;
        }
        v = Raylib.LoadSoundAlias(clip);
        voices[source] = v;
        return v;
    }

    public void Play(AudioSource source)
    {
        if (Voice(source) is not Sound v) return;
        Apply(source, v);
        Raylib.PlaySound(v);
        if (source.Loop) looping.Add(source);
    }

    public void Stop(AudioSource source)
    {
        looping.Remove(source);
        if (voices.TryGetValue(source, out var v)) Raylib.StopSound(v);
    }

    public void Changed(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        Apply(source, v);
        if (!source.Loop) looping.Remove(source);
    }

    // The source's own volume stays what the game set; the player's volumes scale only the voice.
    public void MixChanged()
    {
        foreach (var (source, v) in voices)
            if (!source.IsDestroyed) Apply(source, v);
    }

    static void Apply(AudioSource s, Sound v)
    {
        Raylib.SetSoundVolume(v, AudioMix.VolumeOf(s));
        Raylib.SetSoundPitch(v, s.Pitch);
    }

    public bool IsPlaying(AudioSource source)
        => looping.Contains(source) || (voices.TryGetValue(source, out var v) && Raylib.IsSoundPlaying(v));

    /// <summary>Once a frame: restart loops that ran out, release voices of destroyed sources.</summary>
    public void Update()
    {
        foreach (var (source, v) in voices)
        {
            if (source.IsDestroyed) { finished.Add(source); continue; }
            if (looping.Contains(source) && !Raylib.IsSoundPlaying(v)) Raylib.PlaySound(v);
        }
        foreach (var s in finished)
        {
            Raylib.StopSound(voices[s]);
            Raylib.UnloadSoundAlias(voices[s]);
            voices.Remove(s);
            looping.Remove(s);
        }
        finished.Clear();
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v);
        foreach (var c in clips.Values) Raylib.UnloadSound(c);
        voices.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
