namespace Snowline.Engine;

public sealed partial class World
{
    /// <summary>Every live audio source of this world.</summary>
    public AudioSources AudioSources { get; } = new();
}
