namespace Snowline.Engine;

/// <summary>Pending delayed calls, ordered by due time and then by the order they were asked for.</summary>
public sealed class Invocations
{
    readonly PriorityQueue<Pending, (long Due, long Seq)> queue = new();
    readonly Clock clock;
    long sequence;

    internal Invocations(Clock clock) { this.clock = clock; }

    readonly record struct Pending(Component Target, Operation Operation, object? Argument);

    public int Count => queue.Count;

    internal void Schedule(Component target, Operation operation, object? argument, float seconds)
    {
        long due = clock.ScaledTicks + Clock.ToTicks(Math.Max(0f, seconds));
        queue.Enqueue(new Pending(target, operation, argument), (due, sequence++));
    }

    internal bool IsPending(Component target, string? operation)
        => queue.UnorderedItems.Any(i => i.Element.Target == target && !i.Element.Target.IsDestroyed
                                          && (operation == null || i.Element.Operation.Name == operation));

    /// <summary>Runs every call that is due; calls asked for while running wait for their own due time.</summary>
    internal void RunDue()
    {
        long now = clock.ScaledTicks;
        long lastSeq = sequence;
        while (queue.TryPeek(out var pending, out var key) && key.Due <= now && key.Seq < lastSeq)
        {
            queue.Dequeue();
            if (pending.Target.IsDestroyed) continue; // its scene unloaded or it was destroyed
            pending.Operation.Call(pending.Target, pending.Argument);
        }
    }

    /// <summary>Forgets calls of destroyed components so the queue does not hold whole dead scenes.</summary>
    internal void Prune()
    {
        if (!queue.UnorderedItems.Any(i => i.Element.Target.IsDestroyed)) return;
        var keep = queue.UnorderedItems.Where(i => !i.Element.Target.IsDestroyed).ToList();
        queue.Clear();
        foreach (var (element, priority) in keep) queue.Enqueue(element, priority);
    }
}
