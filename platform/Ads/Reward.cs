namespace Snowline.Platform.Ads;

/// <summary>A reward earned in a rewarded ad.</summary>
public sealed record Reward(string Type, double Amount);
