namespace Snowline.Platform;

/// <summary>What a follower does at the end of its path.</summary>
public enum PathEnd
{
    /// <summary>Round again from the start (a closed path runs on without a seam).</summary>
    Loop,
    /// <summary>Stop at the end for good.</summary>
    Once,
    /// <summary>Turn back, and forth again at the start: there and back for ever.</summary>
    PingPong,
}
