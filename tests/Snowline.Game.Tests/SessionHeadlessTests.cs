using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>The whole GamePlay scene, booted as a host boots it and stepped with nobody at the controls.</summary>
public class SessionHeadlessTests
{
    static World Boot(int level)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = level });
        return world;
    }

    [Fact]
    public void Level_1_left_alone_is_lost_when_the_countdown_runs_out()
    {
        var world = Boot(1);
        var host = new HeadlessHost(world);
        host.RunFor(100, () => SessionReport.State != SessionState.Running);
        Assert.Equal(SessionState.Lost, SessionReport.State);
        Assert.Equal("result: lost level=1 time=94.70", SessionReport.ResultLine(world.Clock.Time));
    }
}
