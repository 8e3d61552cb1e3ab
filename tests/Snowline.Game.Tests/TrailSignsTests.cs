using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class TrailSignsTests
{
    static (World World, HeadlessHost Host) Start(int level)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = WildernessScene.Name, Level = level, Autoplay = true });
        var host = new HeadlessHost(world);
        host.Step();
        return (world, host);
    }

    static List<(Vector3 Junction, Vector3 In, Vector3 Out, GameObject Sign)> Up(World world)
        => world.FindObjectOfType<TrailSigns>()!.signs.Where(s => s.Sign.ActiveSelf).ToList();

    [Fact]
    public void A_sign_stands_where_the_way_turns_and_none_where_it_runs_straight_on()
    {
        // The howling rock lies on the trail from the start: straight on, no sign.
        var (straight, host3) = Start(3);
        host3.RunFor(1);
        Assert.Empty(Up(straight));

        // The east trail leaves the main one at the first junction, to the right.
        var (east, host4) = Start(4);
        host4.RunFor(1);
        var sign = Assert.Single(Up(east));
        Assert.Equal(WildernessMap.Nodes["A"], sign.Junction);
        Assert.True(Vector3.Dot(sign.In, Vector3.UnitZ) > 0.99f && Vector3.Dot(sign.Out, Vector3.UnitX) > 0.99f);
        // On the far corner, beside the trails and not on them.
        Assert.True(WildernessMap.DistanceToTrail(sign.Sign.Transform.Position) > WildernessMap.TrailWidth / 2f);
    }

    [Fact]
    public void From_the_east_clearing_to_the_west_one_the_signs_move_to_both_junctions_of_the_way()
    {
        var (world, host) = Start(7);
        bool both = false;
        host.RunFor(600, () =>
        {
            var up = Up(world);
            both |= up.Count == 2 && up.Any(s => s.Junction == WildernessMap.Nodes["A"]) && up.Any(s => s.Junction == WildernessMap.Nodes["B"]);
            return both || SessionReport.State is SessionState.Won or SessionState.Lost;
        });
        Assert.True(both);
    }
}
