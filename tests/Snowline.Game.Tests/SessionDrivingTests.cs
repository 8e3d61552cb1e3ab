/*
 * Drives the vehicle of a level through the real town with the W key held, and checks that it
 * moves along its street on all wheels and that houses stop it. Each test builds a Session, lets
 * the vehicle settle before pressing the key, and compares its position with the geometry in
 * TownMap.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game.Tests;

/// <summary>Driving the level's vehicle in the real town.</summary>
public class SessionDrivingTests
{
    /// <summary>
    /// Single throws unless exactly one of the three vehicles is active, so this also checks the
    /// level's vehicle choice.
    /// </summary>
    static VehicleController Current(Session s)
        => new[] { s.Gpm.player, s.Gpm.quadBike, s.Gpm.Buldozer }.Single(v => v.ActiveSelf).GetComponent<VehicleController>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_levels_vehicle_drives_down_its_street_on_its_wheels(int level)
    {
        var s = new Session(level);
        var car = Current(s);
        var plan = TownMap.Level(level);
        s.Run(2);
        Assert.Equal(car.wheels.Length, car.GroundedWheels);
        Vector3 start = car.Transform.Position;
        s.World.Input.SetKey(Key.W, true);
        s.Run(5);
        Vector3 moved = car.Transform.Position - start;
        // Unit vector of the street's direction, from the level's start heading.
        Vector3 along = Vector3.Transform(Rotation.Forward, Rotation.Euler(0f, plan.StartHeading, 0f));
        Assert.True(Vector3.Dot(moved, along) > 15f, $"moved {moved}");
        // Taking away the part of the movement along the street leaves the sideways drift: 20 m
        // along and 1 m across gives 1.
        Assert.True((moved - along * Vector3.Dot(moved, along)).Length() < 2f, "kept to its lane");
        Assert.InRange(car.Transform.Position.Y, -0.3f, 0.3f);
        Assert.Equal(car.wheels.Length, car.GroundedWheels);
        // The chase camera came along, behind and above.
        var cam = s.Gpm.mainCam.Transform.Position;
        Assert.True(cam.Y > car.Transform.Position.Y + 1.5f);
        Assert.True(Vector3.Dot(cam - car.Transform.Position, along) < 0f);
    }

    [Fact]
    public void Buildings_stop_the_vehicle()
    {
        // Level 1 starts facing east on street 1; turn north into the houses' block and keep going.
        var s = new Session(1);
        var car = Current(s);
        s.Run(1);
        var block = TownMap.BlockAt(0, 1);
        // Puts the vehicle 3 m short of the block's near edge, facing it, so it has room to gain
        // speed.
        car.Place(new Vector3(block.Centre.X, 0.05f, block.Min.Z - 3f), Quaternion.Identity);
        s.World.Input.SetKey(Key.W, true);
        s.Run(8);
        var houses = s.World.AllComponents<BoxCollider>()
            .Where(c => c.GameObject.Name == "House" && c.Transform.IsChildOf(s.Find($"Block 01 Houses").Transform)).ToList();
        // Without any houses the last check would pass on an empty list.
        Assert.NotEmpty(houses);
        Vector3 p = car.Transform.Position;
        Assert.True(p.Z < block.Max.Z, $"drove through the block to {p}");
        // The point is raised by 1.5 m to lie at body height rather than on the ground.
        Assert.DoesNotContain(houses, h => h.Bounds.Contains(p + new Vector3(0, 1.5f, 0)));
    }
}
