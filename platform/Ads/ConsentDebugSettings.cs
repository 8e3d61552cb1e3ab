/*
 * Debug options carried by a ConsentRequestParameters and kept with it in
 * ConsentInformation.LastRequest.
 */
namespace Snowline.Platform.Ads;

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; }
    public List<string> TestDeviceHashedIds { get; init; } = new();
}
