namespace Snowline.Platform.Ads;

/// <summary>What the request configuration carries: the test device ids.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; init; } = new();
}
