using System.Collections;

namespace Snowline.Engine;

/// <summary>All running timed routines, resumed once a frame after the frame callbacks.</summary>
public sealed class Routines
{
    readonly List<Routine> running = new();
    readonly Clock clock;

    internal Routines(Clock clock) { this.clock = clock; }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // A routine cannot start on a switched-off object.
            routine.Stop();
            return routine;
        }
        routine.Advance(clock);
        if (!routine.IsDone) running.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
    }

    /// <summary>Stops, for good, the routines of components on this object and its descendants.</summary>
    internal void StopAllOn(GameObject root)
    {
        foreach (var r in running)
            if (r.Owner.Transform.IsChildOf(root.Transform)) r.Stop();
    }

    internal void Resume()
    {
        // Snapshot by count: routines started now run their first part at once and wait for the next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (r.Ready(clock)) r.Advance(clock);
        }
        running.RemoveAll(r => r.IsDone);
    }
}
