/*
 * Tests that FrameWorker runs a given action on a thread of its own, once for each Begin, with
 * Wait as the point after which the caller may read the results. The actions write plain captured
 * locals, so the tests read them only once Wait or Dispose has returned. An exception in the work
 * must surface from Wait, and Dispose must let running work finish.
 */
using Snowline.Desktop.Rendering;

namespace Snowline.Desktop.Tests;

/// <summary>The thread that prepares part of each frame beside the drawing thread.</summary>
public class FrameWorkerTests
{
    [Fact]
    public void Each_frame_the_work_runs_once_on_its_own_thread_and_is_done_when_waited_for()
    {
        int runs = 0, caller = Environment.CurrentManagedThreadId, ranOn = caller;
        using var worker = new FrameWorker("test", () =>
        {
            // The delay makes a Wait that returned too early see the old count.
            Thread.Sleep(5);
            ranOn = Environment.CurrentManagedThreadId;
            runs++;
        });
        for (int frame = 1; frame <= 3; frame++)
        {
            worker.Begin();
            worker.Wait();
            Assert.Equal(frame, runs);
        }
        Assert.NotEqual(caller, ranOn);
        // Waiting with nothing started returns at once; starting again first waits for the last.
        worker.Wait();
        worker.Begin();
        worker.Begin();
        worker.Wait();
        // 3 from the loop, none from the idle wait, 2 from the back-to-back Begins.
        Assert.Equal(5, runs);
    }

    [Fact]
    public void What_the_work_throws_comes_back_from_the_wait_and_the_next_frame_still_runs()
    {
        bool fail = true;
        int runs = 0;
        using var worker = new FrameWorker("test", () =>
        {
            runs++;
            if (fail) throw new InvalidOperationException("broken frame");
        });
        worker.Begin();
        var e = Assert.Throws<InvalidOperationException>(worker.Wait);
        Assert.Equal("broken frame", e.Message);
        fail = false;
        worker.Begin();
        worker.Wait();
        Assert.Equal(2, runs);
    }

    [Fact]
    public async Task Disposing_waits_for_the_running_work_and_ends_the_thread()
    {
        var release = new ManualResetEventSlim();
        bool finished = false;
        var worker = new FrameWorker("test", () =>
        {
            release.Wait();
            finished = true;
        });
        worker.Begin();
        var disposing = Task.Run(worker.Dispose);
        // Gives a Dispose that did not wait the time to complete and be noticed; the work is still
        // held by release.
        await Task.Delay(50);
        Assert.False(disposing.IsCompleted);
        release.Set();
        await disposing.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(finished);
        Assert.Throws<ObjectDisposedException>(worker.Begin);
        // Disposing a second time must not throw.
        worker.Dispose();
    }
}
