namespace Snowline.Platform.Ads;

/// <summary>An ad request. It carries nothing: every request is a new, empty one.</summary>
public sealed class AdRequest;
