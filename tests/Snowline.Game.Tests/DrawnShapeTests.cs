using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>Shapes as they are drawn: what they hold and what a line of sight through them meets.</summary>
public class DrawnShapeTests
{
    [Theory]
    // shape, point, inside
    [InlineData(Shape.Box, 1.9f, 0.9f, 0.9f, true)]
    [InlineData(Shape.Box, 2.1f, 0f, 0f, false)]
    [InlineData(Shape.Sphere, 1.9f, 0f, 0f, true)]
    [InlineData(Shape.Sphere, 1.5f, 0.8f, 0.8f, false)] // in the box round it, outside the sphere
    [InlineData(Shape.Cylinder, 1.3f, 0.9f, 1.3f, true)]
    [InlineData(Shape.Cylinder, 1.5f, 0f, 1.5f, false)]
    [InlineData(Shape.Cone, 0f, 0.9f, 0f, true)]
    [InlineData(Shape.Cone, 0.5f, 0.9f, 0f, false)] // near the tip the cone is thin
    [InlineData(Shape.Plane, 0f, 0f, 0f, false)] // flat: holds nothing
    public void A_shape_holds_what_lies_inside_it_as_drawn_turned_and_placed(Shape shape, float x, float y, float z, bool inside)
    {
        var world = new World();
        // A 4 × 2 × 4 shape turned 90° about Y, standing at (10, 0, 0) with its middle 1 up.
        var o = Builders.Shape(world, "s", null, shape, new Vector3(10f, 0f, 0f), new Vector3(4f, 2f, 4f), Color.White);
        o.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        o.GetComponent<MeshRenderer>()!.Offset = new Vector3(0f, 1f, 0f);
        var drawn = new DrawnShape(o.GetComponent<MeshRenderer>()!);
        Assert.Equal(inside, drawn.Contains(new Vector3(10f + x, 1f + y, z)));
    }

    [Fact]
    public void A_line_of_sight_is_blocked_only_by_what_it_passes_through_and_switched_off_shapes_block_nothing()
    {
        var world = new World();
        var ball = Builders.Shape(world, "ball", null, Shape.Sphere, new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 4f), Color.White);
        Builders.Shape(world, "post", null, Shape.Cylinder, new Vector3(5f, 0f, 10f), new Vector3(1f, 6f, 1f), Color.White);
        var scene = new DrawnScene(world, _ => true);
        Assert.True(scene.Blocked(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f)));
        Assert.False(scene.Blocked(new Vector3(1.8f, 1.8f, 0f), new Vector3(1.8f, 1.8f, 20f))); // past the sphere's rim, inside its box
        Assert.Equal("post", scene.Blocker(new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, 20f))!.GameObject.Name);
        Assert.Equal("ball", scene.Holding(new Vector3(0f, 1f, 10f))!.GameObject.Name);
        ball.SetActive(false);
        Assert.False(scene.Blocked(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f)));
        Assert.Null(scene.Holding(new Vector3(0f, 1f, 10f)));
    }
}
