using System.Text.Json.Serialization;

namespace Snowline.Platform.Ads;

/// <summary>Ad unit ids for the formats of the mobile ads SDK.</summary>
public sealed record AdUnitIds
{
    [JsonPropertyName("interstitial")] public string Interstitial { get; init; } = "";
    [JsonPropertyName("banner")] public string Banner { get; init; } = "";
    [JsonPropertyName("mrec")] public string Mrec { get; init; } = "";
    [JsonPropertyName("rewarded")] public string Rewarded { get; init; } = "";
    [JsonPropertyName("appOpen")] public string AppOpen { get; init; } = "";
}
