namespace Snowline.Platform.RemoteConfig;

/// <summary>The outcome of the last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);
