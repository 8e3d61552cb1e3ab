namespace Snowline.Engine;

/// <summary>What a backend plays a source at: its own volume scaled by the player's volumes.</summary>
public static class AudioMix
{
    public static float VolumeOf(AudioSource source)
        => source.GameObject == null ? source.Volume : source.Volume * source.World.Settings.Gain(source);
}
