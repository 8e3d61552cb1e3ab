/*
 * Checks what WayGuide tells and shows the player along one fixed, L-shaped way. A test builds a
 * Rig, whose constructor hands the guide delegates for the player, the way and the playing flag,
 * then calls At to place the player and run the world before text and pointer angle are read.
 * Because the guide asks through delegates, a test steers it by changing the rig's state, not the
 * guide itself.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>The way guide on a way that runs 160 m north, then turns right (east) for 60 m.</summary>
public class WayGuideTests
{
    sealed class Rig
    {
        public readonly World World = new();
        public readonly WayGuide Guide;
        public readonly GameObject Player, Camera;
        public bool Playing = true;

        public Rig()
        {
            var canvas = Builders.Canvas(World);
            Guide = WayGuide.Build(canvas.Transform, 40, 40);
            Player = new GameObject(World, "Player");
            Camera = new GameObject(World, "Camera");
            Camera.AddComponent<Camera>();
            // The two legs add up to 160 + 60 = 220 m, with the corner at (0, 160).
            var line = new RouteLine(LevelLayout.LineThrough(Vector3.Zero, [Vector3.Zero, new Vector3(0f, 0f, 160f), new Vector3(60f, 0f, 160f)], new Vector3(60f, 0f, 160f)));
            Guide.player = () => Player.Transform;
            Guide.way = () => line;
            Guide.playing = () => Playing;
            Guide.showDistance = true;
        }

        public void At(float x, float z, float heading)
        {
            Player.Transform.Position = new Vector3(x, 0f, z);
            // Headings are degrees clockwise from north: 0 looks along +Z, 90 along +X, 180 back
            // to the start.
            Player.Transform.Rotation = Rotation.Euler(0f, heading, 0f);
            // The camera looks the way the player faces, from behind.
            Camera.Transform.Rotation = Player.Transform.Rotation;
            Camera.Transform.Position = Player.Transform.Position - Player.Transform.Forward * 9f + Vector3.UnitY * 4f;
            World.RunFor(0.5);
        }
    }

    [Fact]
    public void It_announces_the_turn_before_it_points_into_it_and_says_the_distance_along_the_way()
    {
        var rig = new Rig();
        // From z = 2 the legs leave 158 + 60 = 218 m, and the rounded corner takes a little off,
        // so the pattern accepts 200 to 219.
        rig.At(0f, 2f, 0f);
        // The turn is over 90 m ahead; along the way it is 158 m north and 60 m east, less the rounded corner.
        Assert.Matches(@"^Straight on\n2[01]\d m to go$", rig.Guide.text.Text);
        Assert.InRange(rig.Guide.PointerAngle, -3f, 3f);

        rig.At(0f, 110f, 0f);
        Assert.Matches(@"^Turn right in \d+ m\n\d+ m to go$", rig.Guide.text.Text);

        rig.At(0f, 154f, 0f);
        Assert.StartsWith("Turn right now", rig.Guide.text.Text);
        Assert.InRange(rig.Guide.PointerAngle, 30f, 100f); // clockwise: to the right
        Assert.True(rig.Guide.bars[0].Transform.EulerAngles.Z > 29f); // the drawn arrow turns with it

        rig.At(30f, 160f, 90f);
        Assert.StartsWith("Straight on", rig.Guide.text.Text);
    }

    [Fact]
    public void Once_the_way_has_run_out_with_snow_left_behind_it_points_back_to_it()
    {
        var rig = new Rig();
        rig.Guide.beyond = () => new Vector3(0f, 0f, 80f);
        // The snow lies 60 m west and 80 m south of here, a bearing of about 217 degrees. Less the
        // heading of 90 that is some 127, so the pointer must pass 90.
        rig.At(60f, 160f, 90f);
        Assert.StartsWith("Back to the snow left", rig.Guide.text.Text);
        Assert.True(MathF.Abs(rig.Guide.PointerAngle) > 90f, $"{rig.Guide.PointerAngle}"); // behind, to the south-west
    }

    [Fact]
    public void Facing_the_wrong_way_it_says_turn_around_and_points_down_and_a_cut_scene_hides_it()
    {
        var rig = new Rig();
        rig.At(0f, 30f, 180f);
        Assert.StartsWith("Turn around", rig.Guide.text.Text);
        // A half turn can come out near +180 or -180, so only the size is checked.
        Assert.True(MathF.Abs(rig.Guide.PointerAngle) > 150f);

        rig.Playing = false;
        rig.World.RunFor(0.1);
        Assert.False(rig.Guide.box.ActiveSelf);
        rig.Playing = true;
        rig.World.RunFor(0.1);
        Assert.True(rig.Guide.box.ActiveSelf);
    }
}
