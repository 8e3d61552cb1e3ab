using System.Runtime;

namespace Snowline.Engine;

/// <summary>
/// Keeps the garbage collector off while a scene is built. A build makes a whole world at once
/// and all of it stays alive, so a collection in the middle of it finds nothing to free and only
/// copies the new world from one generation to the next (a level's load spent two thirds of its
/// time so). Held only where the runtime grants it; a build that outgrows it is collected as
/// usual, and nothing the game computes depends on when the collector runs.
/// </summary>
internal readonly struct CollectorHold : IDisposable
{
    /// <summary>What a build may allocate under the hold: a level of the densest benchmark town fits.</summary>
    const long Budget = 64L << 20;

    readonly bool held;

    CollectorHold(bool held) => this.held = held;

    public static CollectorHold Begin()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return default;
        try
        {
            return new CollectorHold(GC.TryStartNoGCRegion(Budget));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return default; // a runtime with less room for young objects: built the ordinary way
        }
    }

    public void Dispose()
    {
        if (!held || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // the build outgrew the hold and a collection ended it
    }
}
