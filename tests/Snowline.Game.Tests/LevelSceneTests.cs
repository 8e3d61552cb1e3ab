/*
 * Boots the GamePlay scene through GameBoot and checks what the chosen level puts into it. Snow
 * levels are checked for their pieces, the single live blade, the gauge and the marker that leads
 * to remaining snow. Levels 9 and 10 are checked for the pickup, the waiting hospital and their
 * own camera and marker. Objects are found by tag, type or name, so renaming a tag or a level
 * group breaks these tests.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>The level content inside the real GamePlay scene, booted as a host boots it.</summary>
public class LevelSceneTests
{
    static (World world, GamePlayManager gpm) Boot(int level, bool autoplay = false)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = level, Autoplay = autoplay });
        // One step runs before anything is looked up, so callers see the scene after its first
        // frame.
        world.Step(0.02);
        return (world, world.FindObjectOfType<GamePlayManager>()!);
    }

    public static TheoryData<int> SnowLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(SnowLevels))]
    public void Snow_level_holds_its_own_static_trigger_pieces_and_only_its_vehicles_blade_ploughs(int level)
    {
        var (world, gpm) = Boot(level);
        var pieces = world.FindAllWithTag("snow");
        Assert.Equal(LevelLayout.Snow(level).Count, pieces.Length);
        // The name is built from the level number, so the groups must keep the form Level1, Level2
        // and so on.
        var group = world.FindIncludingInactive($"Level{level}")!;
        Assert.All(pieces, p =>
        {
            Assert.True(p.Transform.IsChildOf(group.Transform));
            // Checks the parents too, since a Rigidbody on the group would make the pieces part of
            // a moving body.
            Assert.Null(p.GetComponentInParent<Rigidbody>());
            Assert.True(p.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.True(p.GetComponent<MeshRenderer>()!.Static);
            // Limits each piece to a collider and a renderer, so a script added to the pieces
            // fails here.
            Assert.All(p.Components, c => Assert.True(c is BoxCollider or MeshRenderer, c.ToString()));
        });
        // Only one blade is live, the current vehicle's; nothing tagged "Player" counts hits.
        var blades = world.FindObjectsOfType<SnowPlow>();
        Assert.Single(blades);
        // The blade must be a direct child of the vehicle, as only one parent is followed.
        Assert.Same(CurrentVehicle.Of(gpm), blades[0].Transform.Parent!.GameObject);
        Assert.Empty(world.FindObjectsOfType<DestinationPoint>());
        Assert.Equal(100f, gpm.snowCountSlider.MaxValue);
        Assert.True(gpm.snowCountSlider.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(6, true)]
    [InlineData(8, true)]
    public void Snow_markers_point_at_the_remaining_snow_through_the_session_arrows_before_level_6_and_their_own_after(int level, bool own)
    {
        var (world, gpm) = Boot(level);
        world.RunFor(6);
        var target = world.FindObjectOfType<RemainingSnowTarget>()!;
        var shown = world.FindObjectsOfType<MyLookAt>();
        var marker = Assert.Single(shown);
        Assert.Equal(own, !gpm.arrows.Contains(marker.GameObject));
        Assert.Same(target.Transform, marker.target);
        Assert.Matches(@"^Targets: \d+ M$", marker.distTxt.Text);
        var vehicle = CurrentVehicle.Of(gpm)!.Transform.Position;
        // Pieces closer than the target's lead are passed over. With a lead of 10 and pieces at 4,
        // 12 and 30, the nearest ahead is 12, and the target may then stand from 11.99 to 20 away.
        var nearestAhead = world.FindAllWithTag("snow").Select(p => System.Numerics.Vector3.Distance(p.Transform.Position, vehicle)).Where(d => d >= target.lead).Min();
        Assert.InRange(System.Numerics.Vector3.Distance(target.Transform.Position, vehicle), nearestAhead - 0.01f, nearestAhead + 8f);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    public void Destination_level_has_no_snow_a_pickup_the_hospital_waiting_and_its_own_camera_and_marker(int level)
    {
        var (world, gpm) = Boot(level);
        Assert.Equal(0, world.CountWithTag("snow"));
        Assert.False(gpm.snowCountSlider.GameObject.ActiveInHierarchy); // nothing to count, no gauge
        var pickup = world.FindWithTag("Start")!;
        var dp = pickup.GetComponent<DestinationPoint>()!;
        Assert.Equal("last", dp.nextDestination.Tag);
        // The hospital point exists from the start but is inactive, so the pickup has to come
        // first.
        Assert.False(dp.nextDestination.ActiveSelf);
        Assert.NotNull(dp.objHide);
        var cut = world.AllComponents<CutSceneCamera>().Single(c => c.GameObject.ActiveInHierarchy);
        // Kept outside the pickup's hierarchy, so switching the pickup off would not take the
        // camera with it.
        Assert.False(cut.Transform.IsChildOf(pickup.Transform));
        Assert.True(gpm.player.ActiveSelf);
        world.Step(0.02);
        var marker = Assert.Single(world.FindObjectsOfType<MyLookAt>());
        Assert.DoesNotContain(marker.GameObject, gpm.arrows);
        Assert.Same(pickup.Transform, marker.target);
    }
}
