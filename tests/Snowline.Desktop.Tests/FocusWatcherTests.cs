using Snowline.Desktop.Hosting;
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

public class FocusWatcherTests
{
    sealed class FakeWindow : IWindowState
    {
        public bool IsFocused { get; set; } = true;
        public bool IsMinimized { get; set; }
    }

    [Fact]
    public void Focus_and_minimise_changes_are_raised_once_each_and_nothing_pauses()
    {
        var world = new World();
        var window = new FakeWindow();
        var watcher = new FocusWatcher(window, world.App);
        var heard = new List<bool>();
        world.App.FocusChanged += heard.Add;

        void Frame(bool focused, bool minimised)
        {
            window.IsFocused = focused;
            window.IsMinimized = minimised;
            watcher.Poll();
            world.Step(0.02);
        }
        Frame(true, false);   // focused from the start: nothing to say
        Frame(false, false);  // another window took the focus
        Frame(false, false);
        Frame(true, false);   // back
        Frame(true, true);    // minimised (some window systems keep the focus flag)
        Frame(false, true);   // and the focus goes too: still one loss
        Frame(true, false);   // restored
        Assert.Equal([false, true, false, true], heard);
        Assert.True(world.App.IsFocused);
        // The desktop leaves pausing to the game.
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.Equal(0.14f, world.Clock.Time, 4);
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing()
    {
        var world = new World();
        var heard = new List<bool>();
        world.App.FocusChanged += _ => throw new InvalidOperationException("boom");
        world.App.FocusChanged += heard.Add;
        using var log = Log.Capture();
        world.App.ReportFocus(false);
        Assert.Equal([false], heard);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }
}
