using System.Collections.Concurrent;

namespace Snowline.Engine;

/// <summary>
/// Work handed over from other threads (SDK callbacks, continuations). It runs on the main thread
/// at a fixed point of the next frame, in the order posted, and is dropped when the component it
/// was posted for has been destroyed meanwhile.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<(Component? Target, Action Work)> queue = new();

    public int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Makes the calling thread the main one (a host that built its world on a helper thread, before its first frame).</summary>
    public void AdoptCurrentThread() => MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action work, Component? target = null) => queue.Enqueue((target, work));

    public int Count => queue.Count;

    internal void Drain()
    {
        // Only what was queued before the drain began runs now; the rest waits a frame.
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            if (item.Target is { IsDestroyed: true }) continue;
            item.Work();
        }
    }
}
