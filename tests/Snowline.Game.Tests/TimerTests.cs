/*
 * Checks the level countdown: its start values, the text it shows, and when it stops or raises the
 * fail flag. Lone builds a bare countdown in its own world, and the tests move it on in frames of
 * 0.02 s. Two tests use a whole Session instead, where an opening dialog holds the countdown back.
 * The fail flag lives in the static GameConstants, so the constructor and Lone both reset it
 * before a count begins.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class TimerTests
{
    // The start values are the campaign's; another test may leave another mode current.
    public TimerTests() => GameConstants.Reset();

    /// <summary>
    /// Levels 9 and 10 have 300 s, and so do numbers outside the campaign such as 0 and 42.
    /// </summary>
    [Theory]
    [InlineData(1, 90f)]
    [InlineData(3, 90f)]
    [InlineData(4, 120f)]
    [InlineData(5, 120f)]
    [InlineData(6, 150f)]
    [InlineData(7, 240f)]
    [InlineData(8, 420f)]
    [InlineData(9, 300f)]
    [InlineData(10, 300f)]
    [InlineData(0, 300f)]
    [InlineData(42, 300f)]
    public void Each_level_starts_with_its_time(int level, float seconds) => Assert.Equal(seconds, Timer.StartValue(level));

    [Fact]
    public void The_countdown_shows_what_its_format_rule_gives_for_every_time_it_can_hold()
    {
        // The shown strings come from a cache: they must be the rule's, rounding edges included.
        static string Rule(float m, float s) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}:{1:00}", m, s);
        // The sweep begins above the longest start value, 420 s, and runs below zero, because a
        // penalty can take the time there.
        for (float left = 430f; left > -1f; left -= 0.0125f)
        {
            // Without the cap, 119.72 s would split into 1 minute and 59.72 seconds, which rounds
            // to 1:60.
            float minutes = MathF.Max(0f, MathF.Floor(left / 60f)), seconds = left < 0f ? 0f : MathF.Min(59f, left % 60f);
            Assert.Equal(Rule(minutes, seconds), Timer.Format(minutes, seconds));
        }
        // These pairs lie on rounding halves or outside what the sweep reaches: very many minutes,
        // negative minutes and NaN.
        foreach (var (m, sec) in new[] { (0f, 0.5f), (0f, 1.5f), (2f, 58.5f), (1f, 59.49f), (3f, 9.5f), (1500f, 3f), (-1f, 2f), (0f, float.NaN) })
            Assert.Equal(Rule(m, sec), Timer.Format(m, sec));
        // Both values round to 30, so the cache must hand back the same string object; an equal
        // but newly built string would fail.
        Assert.Same(Timer.Format(2f, 30f), Timer.Format(2f, 30.2f));
    }

    [Theory]
    [InlineData(1, "1:30")]  // 89.98 s: 29.98 seconds rounds to 30
    [InlineData(8, "6:59")]  // 419.98 s: seconds are capped at 59
    [InlineData(6, "2:30")]
    public void The_first_display_is_made_after_one_frame_time_was_taken_off(int level, string shown)
    {
        var s = new Session(level);
        Assert.Equal(Timer.StartValue(level) - 0.02f, s.Timer.timeLeft, 4);
        Assert.Equal(shown, s.Timer.text.Text);
    }

    /// <summary>A countdown on its own, without the dialog that would switch it off.</summary>
    static (World World, Timer Timer) Lone(float from)
    {
        var world = new World();
        GameConstants.Reset();
        var o = new GameObject(world, "Countdown");
        var timer = o.AddComponent<Timer>();
        timer.text = o.AddComponent<Label>();
        // The label is assigned before this frame runs, and startTimer comes after it, writing the
        // first text itself: callers read the label without another step.
        world.Step(0.02);
        timer.startTimer(from);
        return (world, timer);
    }

    /// <summary>
    /// One frame time comes off before the text is made, so 10.5 becomes 10.48 and reads 0:10, not
    /// 0:11.
    /// </summary>
    [Theory]
    [InlineData(119.72f, "1:59")] // never 1:60
    [InlineData(60.32f, "1:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(10.5f, "0:10")]
    [InlineData(1.52f, "0:02")]
    public void The_display_reads_minutes_and_capped_rounded_seconds(float from, string shown)
    {
        var (_, timer) = Lone(from);
        Assert.Equal(shown, timer.text.Text);
    }

    [Fact]
    public void At_one_second_the_fail_flag_rises_while_the_count_runs_on_to_0_00_and_stops()
    {
        var (world, timer) = Lone(1.1f);
        Assert.False(GameConstants.isLevelFail);
        while (!GameConstants.isLevelFail) world.Step(0.02);
        // A frame takes 0.02 s, so the first value at or below 1 lies just above 0.98; the lower
        // bound leaves room for float error.
        Assert.True(timer.timeLeft <= 1f && timer.timeLeft > 0.97f);
        Assert.Equal("0:01", timer.text.Text);
        Assert.False(timer.stop);

        while (!timer.stop) world.Step(0.02);
        Assert.Equal("0:00", timer.text.Text);
        Assert.Equal(0f, timer.minutes);
        Assert.Equal(0f, timer.seconds);
        float left = timer.timeLeft;
        world.RunFor(2);
        Assert.Equal(left, timer.timeLeft);
    }

    [Fact]
    public void A_penalty_below_zero_ends_the_count_in_the_next_frame()
    {
        var (world, timer) = Lone(50f);
        // About 50 - 53 leaves -3 s, which must show as 0:00 and not as a negative time.
        timer.timeLeft -= 53f;
        world.Step(0.02);
        Assert.True(timer.stop);
        Assert.Equal("0:00", timer.text.Text);
        Assert.True(GameConstants.isLevelFail);
    }

    [Fact]
    public void A_stopped_countdown_freezes_its_display_and_ignores_penalties()
    {
        var (world, timer) = Lone(75f);
        world.RunFor(1);
        timer.stop = true;
        string shown = timer.text.Text;
        // About 74 s less 30 would read 0:44 or so if the stopped count still wrote its text.
        timer.timeLeft -= 30f;
        world.RunFor(3);
        Assert.Equal(shown, timer.text.Text);
        Assert.False(GameConstants.isLevelFail);
    }

    [Fact]
    public void Paused_time_stops_the_countdown_and_its_display()
    {
        var (world, timer) = Lone(80f);
        world.RunFor(1);
        world.Clock.TimeScale = 0f;
        float left = timer.timeLeft;
        string shown = timer.text.Text;
        world.RunFor(5);
        Assert.Equal(left, timer.timeLeft);
        Assert.Equal(shown, timer.text.Text);
    }

    [Fact]
    public void In_a_session_the_countdown_only_begins_when_the_opening_dialog_scales_away()
    {
        var s = new Session(2);
        // 4.48 s is 224 frames, one short of the moment the dialog scales away. The countdown
        // object is still off, so only the first frame time is missing from 90.
        s.Run(4.48);
        Assert.Equal(4.48, s.SceneTime, 3);
        Assert.Equal(89.98f, s.Timer.timeLeft);
        Assert.False(s.Timer.GameObject.ActiveSelf);
        s.Step(); // 4.50 s after the start: scaleDown switches it back on
        Assert.True(s.Timer.GameObject.ActiveSelf);
        Assert.Equal(89.98f, s.Timer.timeLeft);
        // The frame that switched the countdown on took nothing off; the first 0.02 s goes in this
        // one.
        s.Step();
        Assert.Equal(89.96f, s.Timer.timeLeft, 4);
    }
}
