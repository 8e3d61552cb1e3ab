using System.Collections;

namespace Snowline.Engine;

/// <summary>Waits a number of seconds of engine (scaled) time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time; goes on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine. Yield <c>null</c> for the next frame, a wait object, or another routine to wait for its end.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal long WakeScaled = long.MinValue;
    internal long WakeReal = long.MinValue;
    internal Func<bool>? Until;
    internal Routine? Awaited;

    public void Stop() => IsDone = true;

    internal bool Ready(Clock clock)
    {
        if (WakeScaled != long.MinValue && clock.ScaledTicks < WakeScaled) return false;
        if (WakeReal != long.MinValue && clock.RealTicks < WakeReal) return false;
        if (Awaited is { IsDone: false }) return false;
        if (Until != null && !Until()) return false;
        return true;
    }

    internal void Advance(Clock clock)
    {
        WakeScaled = WakeReal = long.MinValue;
        Until = null;
        Awaited = null;
        while (!IsDone)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                if (stack.Count == 0) IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    WakeScaled = clock.ScaledTicks + Clock.ToTicks(w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    WakeReal = clock.RealTicks + Clock.ToTicks(w.Seconds);
                    return;
                case WaitUntil w:
                    Until = w.Condition;
                    return;
                case Routine r:
                    Awaited = r;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return; // anything else waits one frame
            }
        }
    }
}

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
