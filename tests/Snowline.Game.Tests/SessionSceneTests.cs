/*
 * Checks the GamePlay scene and the town map as they stand right after a session starts, before
 * anything is driven. The first two tests look at the built objects: references, tags, colliders,
 * hidden panels and what is drawn. The last compares the data in TownMap with the roads in the
 * world and walks the level routes joint by joint.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>The authored state of the GamePlay scene that every run relies on.</summary>
public class SessionSceneTests
{
    [Fact]
    public void The_scene_is_built_as_the_session_expects_it()
    {
        var s = new Session(1);
        var gpm = s.Gpm;
        // Every registry field is set.
        foreach (var field in typeof(GamePlayManager).GetFields().Where(f => !f.FieldType.IsValueType))
            Assert.True(field.GetValue(gpm) != null, $"{field.Name} is not set");
        Assert.True(gpm.mainCanvas.ActiveSelf);
        Assert.Equal(["Tractor", "Quad Bike", "Bulldozer"], new[] { gpm.player, gpm.quadBike, gpm.Buldozer }.Select(v => v.Name));
        foreach (var vehicle in new[] { gpm.player, gpm.quadBike, gpm.Buldozer })
        {
            Assert.Equal("Player", vehicle.Tag);
            // Each vehicle needs a direct or nested "Blade" that can be found by this name, tagged
            // "spike" and set as a trigger, so that it reports contact without pushing things
            // away.
            var blade = vehicle.Transform.Find("Blade")!.GameObject;
            Assert.Equal("spike", blade.Tag);
            Assert.True(blade.GetComponent<BoxCollider>()!.IsTrigger);
        }
        foreach (var spray in new[] { gpm.playerSnow, gpm.quadSnow, gpm.buldozerSnow })
        {
            Assert.NotNull(spray.GetComponent<ParticleEmitter>());
            Assert.False(spray.ActiveSelf);
        }
        Assert.Equal(0f, gpm.snowCountSlider.Value);
        Assert.False(gpm.howlButton.ActiveSelf);
        Assert.All(new[] { gpm.pausePanel, gpm.levelFailPanel, gpm.levelCompletePanel, gpm.confirmPanel, gpm.rateUsPanel, gpm.loadingPanel },
            p => Assert.False(p.ActiveSelf));
        Assert.NotNull(s.Find("Block 44 Hospital"));
        Assert.NotNull(s.Find("Block 22 Park"));
    }

    [Fact]
    public void Everything_that_never_moves_is_static_and_the_scene_stays_small_enough_to_draw()
    {
        var s = new Session(1);
        var town = s.Find("Town").GetComponentsInChildren<MeshRenderer>(true);
        // A town piece left non-static and a vehicle marked static both count as mistakes, so the
        // two groups are checked in opposite directions.
        Assert.All(town, r => Assert.True(r.Static, $"{r.GameObject.Name} is not static"));
        var vehicles = s.Find("Vehicles").GetComponentsInChildren<MeshRenderer>(true);
        Assert.All(vehicles, r => Assert.False(r.Static, $"{r.GameObject.Name} moves but is static"));
        // What draws: the tracks' hidden shapes wait unseen until a wheel lays them.
        int renderers = s.World.AllComponents<MeshRenderer>().Count(r => r.Visible);
        // The lower bound catches a town that was not built, the upper one a scene that has grown
        // too costly.
        Assert.InRange(renderers, 300, 2500);
    }

    [Fact]
    public void Every_road_of_the_town_map_is_built_and_every_level_route_is_a_connected_chain()
    {
        var s = new Session(1);
        Assert.Equal(60, TownMap.Roads.Count);
        Assert.All(TownMap.Roads, r => Assert.NotNull(s.World.FindIncludingInactive("Road " + r.Id)));
        foreach (var plan in TownMap.Levels)
        {
            Assert.NotEmpty(plan.Route);
            // Checks neighbouring pairs, so a route of n roads has n - 1 joints and a single road
            // has none.
            for (int i = 0; i + 1 < plan.Route.Count; i++)
            {
                var (a, af) = plan.Route[i];
                var (b, bf) = plan.Route[i + 1];
                // The flag gives the driving direction: true runs From to To, false the other way.
                // For a forward road followed by a reversed one, a.To has to lie near b.To. The
                // limit of 1.5 road widths leaves room for the junction between them.
                var end = af ? a.To : a.From;
                var start = bf ? b.From : b.To;
                Assert.True(System.Numerics.Vector3.Distance(end, start) <= TownMap.RoadWidth * 1.5f, $"level {plan.Level}: {a.Id} → {b.Id}");
            }
        }
        // Longer levels have longer routes.
        Assert.True(TownMap.Level(8).RouteLength > TownMap.Level(1).RouteLength * 3f);
    }
}
