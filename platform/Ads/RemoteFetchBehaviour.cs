namespace Snowline.Platform.Ads;

/// <summary>What a remote fetch does: reaches the server, fails, or hangs until the client's time limit.</summary>
public enum RemoteFetchBehaviour { Success, Failure, Pending }
