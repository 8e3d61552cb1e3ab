using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>The fixed steps a frame runs: 50 Hz of scaled time, at most a cap a frame, and a backlog past the cap dropped.</summary>
public class FixedStepTests
{
    sealed class Counter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Theory]
    // frame (s), cap, steps in that frame, steps in the 0.02 s frame after it
    [InlineData(0.02, 10, 1, 1)]
    [InlineData(0.03, 10, 1, 1)]   // the half step is carried: 0.01 + 0.02 makes one more, with 0.01 left
    [InlineData(0.05, 10, 2, 1)]
    [InlineData(0.2, 10, 10, 1)]   // ten due: all of them, nothing left over
    [InlineData(0.25, 10, 10, 1)]  // twelve due (the longest frame counted): ten, the rest dropped, not carried
    [InlineData(0.2, 3, 3, 1)]     // a smaller cap is kept to
    public void A_frame_runs_the_steps_due_up_to_the_cap_and_drops_the_backlog(double frame, int cap, int first, int next)
    {
        var world = new World(new WorldOptions { MaxFixedStepsPerFrame = cap });
        var counter = new GameObject(world, "Counter").AddComponent<Counter>();
        world.Step(0.02); // created, started and stepped once
        counter.Steps = 0;
        world.Step(frame);
        Assert.Equal(first, counter.Steps);
        counter.Steps = 0;
        world.Step(0.02);
        Assert.Equal(next, counter.Steps);
    }
}
