/*
 * Runs an iterator body in slices: Advance steps it to its next yield and stores what that yield
 * waits for, and Ready tells whether the wait is over. Routines calls Advance once at the start,
 * then at most once per Resume, when Ready holds. Nested iterators sit on a stack, with the
 * innermost on top.
 */
using System.Collections;

namespace Snowline.Engine;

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

    /// <summary>
    /// Only sets the flag: Routines.Resume drops the routine from its list later, and a routine
    /// awaiting this one then counts it as finished.
    /// </summary>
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
        // Clears the old wait first, since a null yield sets none and would otherwise keep the
        // previous one.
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
                // The enclosing iterator goes on within this same call, so the end of a nested one
                // costs no extra frame.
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
