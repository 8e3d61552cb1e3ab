namespace Snowline.Platform.Ads;

/// <summary>The outcome of the SDK's initialisation: each adapter's state.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, string> adapters)
{
    public IReadOnlyDictionary<string, string> Adapters { get; } = adapters;
}
