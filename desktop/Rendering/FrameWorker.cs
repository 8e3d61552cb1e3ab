using System.Runtime.ExceptionServices;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// A thread of its own that runs one piece of a frame's work beside the thread that draws: on a
/// CPU rasteriser that thread, handing triangles over, is what a frame waits for. The work is
/// given once and started and awaited each frame, with nothing allocated; what it throws is
/// thrown again by <see cref="Wait"/>.
/// </summary>
sealed class FrameWorker : IDisposable
{
    readonly Action work;
    readonly Thread thread;
    readonly SemaphoreSlim start = new(0), done = new(0);
    ExceptionDispatchInfo? failure;
    bool running, stopping, disposed;

    public FrameWorker(string name, Action work)
    {
        this.work = work;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Starts the work; one started before and not awaited is awaited first.</summary>
    public void Begin()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Wait();
        running = true;
        start.Release();
    }

    /// <summary>Waits for the work started last, if any, and throws again what it threw.</summary>
    public void Wait()
    {
        if (!running) return;
        done.Wait();
        running = false;
        if (failure is { } f)
        {
            failure = null;
            f.Throw();
        }
    }

    void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            try { work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            done.Release();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (running) done.Wait();
        running = false;
        stopping = true;
        start.Release();
        thread.Join();
        start.Dispose();
        done.Dispose();
    }
}
