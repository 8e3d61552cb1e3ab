/*
 * Checks ray casts and box queries against static colliders, which are kept in a grid, and against
 * moving bodies. Each test places colliders through the fixture, steps once so that they are
 * filed, then queries P and compares names, distances, points and normals. Many tests then change
 * something without another step, because a query has to see the world as it is now. The last test
 * holds the bundled casts to the results of single ones.
 */
using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.Tests.PhysicsFixture;

namespace Snowline.Engine.Tests;

public class PhysicsRaycastTests
{
    readonly PhysicsFixture f = new();
    PhysicsWorld P => f.World.Physics;

    [Fact]
    public void The_nearest_of_several_boxes_is_hit_with_its_tag_point_normal_and_distance()
    {
        f.Box("Far", V(0, 0, 20), V(2, 2, 2), tag: "building");
        f.Box("Near", V(0, 0, 10), V(2, 2, 2), tag: "wall");
        f.Step();
        // The distance comes out in metres, not in lengths of the direction: 9 and not 9 / 5. Far
        // was created first, so the order of creation does not decide the hit.
        Assert.True(P.Raycast(V(0, 0, 0), V(0, 0, 5), out var hit)); // direction need not be unit length
        Assert.Equal("Near", hit.GameObject.Name);
        Assert.Equal("wall", hit.Tag);
        Assert.Equal(9f, hit.Distance, 5);
        Assert.Equal(V(0, 0, 9), hit.Point);
        Assert.Equal(V(0, 0, -1), hit.Normal);
    }

    /// <summary>
    /// The wall's near face is 9 m away along +Z. A zero direction cannot be normalised, so it has
    /// to count as a miss and not yield a NaN distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 100f)]   // pointing away
    [InlineData(0f, 0f, 1f, 5f)]     // too short
    [InlineData(1f, 0f, 0f, 100f)]   // beside it
    [InlineData(0f, 0f, 0f, 100f)]   // no direction
    public void Rays_that_do_not_reach_a_collider_miss(float dx, float dy, float dz, float max)
    {
        f.Box("Wall", V(0, 0, 10), V(2, 2, 2));
        f.Step();
        Assert.False(P.Raycast(V(0, 0, 0), V(dx, dy, dz), out _, max));
    }

    [Fact]
    public void The_grid_lets_go_of_the_cells_of_colliders_that_are_gone_and_still_finds_what_comes_next()
    {
        for (int round = 0; round < 3; round++)
        {
            // The boxes stand 10 m apart, so they fill at least 50 cells, and each round lies 1000
            // m further on and fills new ones. Cells that were not released would add up from
            // round to round.
            var boxes = Enumerable.Range(0, 50).Select(i => f.Box("Snow" + i, V(i * 10 + round * 1000, 0, 0), V(2, 2, 2))).ToList();
            f.Step();
            Assert.True(P.StaticCellCount >= 50);
            foreach (var b in boxes) f.World.Destroy(b);
            // Destroy is followed by a step before the count is read, since the removal need not
            // be complete at the call.
            f.Step();
            Assert.Equal(0, P.StaticCellCount);
        }
        // Stands near the start of the first round's row, so a region that was emptied must accept
        // colliders again.
        f.Box("Wall", V(0, 0, 10), V(2, 2, 2));
        f.Step();
        Assert.True(P.Raycast(V(0, 0, 0), V(0, 0, 1), out var hit));
        Assert.Equal("Wall", hit.GameObject.Name);
    }

    [Fact]
    public void A_rotated_box_is_hit_exactly_on_its_tilted_face()
    {
        var ramp = f.Box("Ramp", V(0, 0, 0), V(4, 1, 4));
        ramp.Transform.Rotation = Rotation.AngleAxis(30f, Vector3.UnitZ);
        f.Step();
        // The expected values come from the box's own rotation, so they hold whichever way the
        // turn goes. For n = (-0.5, 0.866, 0), y is 0.75 / 0.866 = 0.866 and the ray travels 9.134
        // m.
        Vector3 n = Vector3.Transform(Vector3.UnitY, ramp.Transform.Rotation);
        // The top face is the plane n·p = 0.5; a vertical ray at x = 0.5 meets it here.
        float y = (0.5f - 0.5f * n.X) / n.Y;
        Assert.True(P.Raycast(V(0.5f, 10, 0), V(0, -1, 0), out var hit));
        Assert.Equal(10f - y, hit.Distance, 4);
        Assert.Equal(n.X, hit.Normal.X, 4);
        Assert.Equal(n.Y, hit.Normal.Y, 4);
        Assert.Equal(0.5f, hit.Point.X, 4);
    }

    [Fact]
    public void Triggers_are_skipped_unless_asked_and_spheres_are_hit_on_their_surface()
    {
        var snow = f.Box("Snow", V(0, 0, 5), V(2, 2, 2), trigger: true);
        f.Sphere("Ball", V(0, 0, 10), 1f);
        f.Step();
        // The snow's near face is at 4 and the ball's surface at 9. By default the ray goes
        // through the trigger and reports the ball.
        Assert.True(P.Raycast(V(0, 0, 0), Vector3.UnitZ, out var solid));
        Assert.Equal("Ball", solid.GameObject.Name);
        Assert.Equal(9f, solid.Distance, 4);
        Assert.Equal(V(0, 0, -1), solid.Normal);
        Assert.True(P.Raycast(V(0, 0, 0), Vector3.UnitZ, out var any, hitTriggers: true));
        Assert.Equal("Snow", any.GameObject.Name);

        // Made solid after it was filed, and a trigger again: rays see the change at once.
        var snowBox = snow.GetComponent<BoxCollider>()!;
        // No step comes between these switches and the rays, so the flag must be read at the time
        // of the cast and not when the collider was filed.
        snowBox.IsTrigger = false;
        Assert.True(P.Raycast(V(0, 0, 0), Vector3.UnitZ, out var nowSolid));
        Assert.Equal("Snow", nowSolid.GameObject.Name);
        snowBox.IsTrigger = true;
        Assert.True(P.Raycast(V(0, 0, 0), Vector3.UnitZ, out var again));
        Assert.Equal("Ball", again.GameObject.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_sees_past_it_and_the_ignored_body_is_skipped()
    {
        var car = f.Box("Car", V(0, 1, 0), V(2, 1, 4));
        var body = f.Body(car, gravity: false);
        // The position is relative to the car, which puts the bumper at Y 0.6 and its top at 0.8.
        // It has no body of its own and belongs to the car's.
        f.Box("Bumper", V(0, -0.4f, 2.2f), V(2, 0.4f, 0.4f), parent: car.Transform);
        f.Box("Ground", V(0, -0.5f, 0), V(50, 1, 50), tag: "ground");
        f.Step();
        // The ray starts at the car's centre. A collider around the origin gives no hit, so the
        // ray reaches the ground 1 m below.
        Assert.True(P.Raycast(V(0, 1, 0), V(0, -1, 0), out var hit));
        Assert.Equal("ground", hit.Tag);
        Assert.Equal(1f, hit.Distance, 4);
        Assert.True(P.Raycast(V(0, 1, 2.2f), V(0, -1, 0), out var bumper));
        Assert.Equal("Bumper", bumper.GameObject.Name);
        // Ignoring the body leaves out all its colliders, including that of the child object, so
        // the ray goes on to the ground.
        Assert.True(P.Raycast(V(0, 1, 2.2f), V(0, -1, 0), out var past, ignore: body));
        Assert.Equal("ground", past.Tag);
    }

    [Fact]
    public void Moving_bodies_and_moved_static_colliders_are_found_where_they_are_now()
    {
        var crate = f.Box("Crate", V(0, 0, 10), V(1, 1, 1));
        f.Body(crate, gravity: false);
        var sign = f.Box("Sign", V(100, 0, 0), V(1, 1, 1));
        f.Step();
        // Both moves happen after the step: one to a moving body, one to a static collider already
        // in the grid, which must be gone from its old cells and found in the new ones.
        crate.Transform.Position = V(0, 0, 30);
        sign.Transform.Position = V(-100, 0, 0);
        Assert.True(P.Raycast(V(0, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(29.5f, hit.Distance, 4);
        Assert.False(P.Raycast(V(0, 0, 0), Vector3.UnitX, out _));
        Assert.True(P.Raycast(V(0, 0, 0), -Vector3.UnitX, out var moved));
        Assert.Equal("Sign", moved.GameObject.Name);

        // Between steps, each change is seen by the next ray: a move of what carries the body,
        // a bigger box, a switch to trigger and back; and a body that comes and goes. The rays
        // are short, so a box remembered from before a change would be passed by.
        var carrier = new GameObject(f.World, "Carrier");
        crate.Transform.SetParent(carrier.Transform);
        Assert.True(P.Raycast(V(0, 0, 0), Vector3.UnitZ, out _, 50f));
        // The crate itself is not touched, only its parent: (0, 0, 30) plus (5, 0, -10) puts it at
        // (5, 0, 20), with its face at 19.5.
        carrier.Transform.Position = V(5, 0, -10);
        Assert.True(P.Raycast(V(5, 0, 0), Vector3.UnitZ, out hit, 50f));
        Assert.Equal(19.5f, hit.Distance, 4);
        var box = crate.GetComponent<BoxCollider>()!;
        box.Size = V(3, 3, 3);
        // X = 6.2 passes beside the old box, which ended at 5.5, and meets only the new one, which
        // reaches 6.5.
        Assert.True(P.Raycast(V(6.2f, 0, 0), Vector3.UnitZ, out hit, 50f));
        Assert.Equal(18.5f, hit.Distance, 4);
        box.IsTrigger = true;
        Assert.False(P.Raycast(V(5, 0, 0), Vector3.UnitZ, out _, 50f));
        Assert.True(P.Raycast(V(5, 0, 0), Vector3.UnitZ, out _, 50f, hitTriggers: true));
        box.IsTrigger = false;
        var ball = f.Box("Ball", V(5, 0, 5), V(1, 1, 1));
        f.Body(ball, gravity: false);
        // The ball is in front of the crate after this step. DestroyImmediate below needs no step,
        // and the next ray must already see the crate again.
        f.Step();
        Assert.True(P.Raycast(V(5, 0, 0), Vector3.UnitZ, out hit, 50f));
        Assert.Equal("Ball", hit.GameObject.Name);
        f.World.DestroyImmediate(ball);
        Assert.True(P.Raycast(V(5, 0, 0), Vector3.UnitZ, out hit, 50f));
        Assert.Equal("Crate", hit.GameObject.Name);
    }

    [Fact]
    public void Long_diagonal_rays_walk_the_grid_to_the_right_box_among_many()
    {
        // A field of small boxes off the ray, and one target far along a diagonal.
        for (int x = -20; x <= 20; x++)
        for (int z = -20; z <= 20; z++)
            if ((x + z) % 3 == 0 && z - x != 1) // z − x = 1 would sit on the diagonal f.Box($"Rock{x},{z}", V(x * 10 + 5, 0, z * 10 - 5), V(1, 1, 1));
        f.Box("Target", V(-150, 0, -150), V(2, 2, 2));
        f.Step();
        Vector3 dir = Vector3.Normalize(V(-1, 0, -1));
        Assert.True(P.Raycast(V(0, 0, 0), dir, out var hit));
        Assert.Equal("Target", hit.GameObject.Name);
        // The ray runs along the diagonal and enters at the corner (-149, -149), 149 * √2 or about
        // 210.7 m away.
        Assert.Equal((150f - 1f) * MathF.Sqrt(2f), hit.Distance, 3);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        f.Box("C", V(0, 0, 30), V(1, 1, 1));
        f.Box("A", V(0, 0, 10), V(1, 1, 1));
        f.Box("B", V(0, 0, 20), V(40, 1, 1));
        f.Step();
        var hits = new List<RaycastHit>();
        // The boxes were created as C, A, B, so the order of the list comes from sorting by
        // distance: 9.5, 19.5 and 29.5.
        Assert.Equal(3, P.RaycastAll(V(0, 0, 0), Vector3.UnitZ, hits));
        Assert.Equal(["A", "B", "C"], hits.Select(h => h.GameObject.Name));
        // A reach of 25 m ends before C, whose near face is at 29.5.
        Assert.Equal(2, P.RaycastAll(V(0, 0, 0), Vector3.UnitZ, hits, 25f));
    }

    [Fact]
    public void Layer_masks_filter_hits_and_switched_off_colliders_are_not_hit()
    {
        var glass = f.Box("Glass", V(0, 0, 5), V(2, 2, 2));
        glass.Layer = 3;
        var wall = f.Box("Wall", V(0, 0, 10), V(2, 2, 2));
        f.Step();
        // The mask has every bit set except that of layer 3, so the glass in front is skipped.
        Assert.True(P.Raycast(V(0, 0, 0), Vector3.UnitZ, out var hit, layerMask: ~(1 << 3)));
        Assert.Equal("Wall", hit.GameObject.Name);
        // Takes the wall out of the next ray without a step. The glass remains, masked out in the
        // first cast and hit by the last one, which has no mask.
        wall.SetActive(false);
        Assert.False(P.Raycast(V(0, 0, 0), Vector3.UnitZ, out _, layerMask: ~(1 << 3)));
        Assert.True(Physics.Raycast(V(0, 0, 0), Vector3.UnitZ, 100f)); // the facade, on the current world
    }

    [Fact]
    public void OverlapBounds_finds_static_and_moving_colliders_in_a_box_only()
    {
        f.Box("Wall", V(0, 0, 0), V(2, 2, 2));
        f.Box("Snow", V(1, 0, 0), V(1, 1, 1), trigger: true);
        f.Box("Far", V(50, 0, 0), V(2, 2, 2));
        f.Body(f.Box("Crate", V(-1.5f, 0, 0), V(1, 1, 1)), gravity: false);
        f.Step();
        var found = new List<Collider>();
        // The two corners are the minimum and the maximum, so the box spans X from -2 to 2 and
        // leaves out Far at 50.
        var box = new Bounds(V(-2, -1, -1), V(2, 1, 1));
        P.OverlapBounds(box, found);
        Assert.Equal(["Crate", "Wall"], found.Select(c => c.Name).Order());
        // The same list is passed again and must be refilled, not added to. Static only drops the
        // crate, which has a body, and the snow now counts as well.
        P.OverlapBounds(box, found, includeTriggers: true, staticOnly: true);
        Assert.Equal(["Snow", "Wall"], found.Select(c => c.Name).Order());
    }

    [Fact]
    public void A_bundle_of_parallel_rays_sees_what_each_ray_alone_sees_as_the_snow_and_walls_around_it_change()
    {
        // Walls among snow in the same cells, a car that moves between casts, the player's own body.
        for (int i = 0; i < 30; i++) f.Box("Snow" + i, V(i % 6 - 2.5f, 0.3f, i / 6 * 2f + 1f), V(1, 0.6f, 1.8f), trigger: true);
        var wall = f.Box("Wall", V(0.4f, 1, 6), V(0.5f, 2, 0.5f));
        f.Box("Kerb", V(-1.5f, 0.1f, 3), V(3, 0.2f, 0.3f));
        var car = f.Box("Car", V(-0.8f, 0.8f, 8), V(1.8f, 1.6f, 4));
        f.Body(car, kinematic: true, gravity: false);
        var own = f.Body(f.Box("Own", V(0, 0.5f, 0.5f), V(2, 1, 2)), kinematic: true, gravity: false);
        f.Step();

        // The bundle shares one direction, and only the origins differ. The last origin is NaN: it
        // must miss, as it does alone, without spoiling the other rays.
        Vector3 direction = V(0.3f, -0.45f, 3); // not of unit length: both normalise it alike
        Vector3[] origins = [V(0, 1.2f, 0), V(0.45f, 1.2f, 0), V(-0.45f, 1.2f, 0), V(0, 1.65f, 0), V(0, 0.75f, 0), V(float.NaN, 0, 0)];
        var distances = new float[origins.Length];
        float[] reaches = [12f, 3f, 12f, 0.5f, 7f, 12f];    // the whole hits' bundle: a length for each ray
        var hits = new RaycastHit[origins.Length];
        // Compares the bundle with single casts for all four combinations of trigger and ignore
        // settings, for both overloads: one fills distances with a shared reach, the other whole
        // hits with a reach per ray. The results are compared exactly, so both ways must do the
        // same arithmetic.
        void SameAsAlone(string when)
        {
            foreach (var ignore in new[] { null, own })
            foreach (bool triggers in new[] { false, true })
            {
                bool any = P.RaycastParallel(origins, direction, distances, 12f, hitTriggers: triggers, ignore: ignore);
                // A miss is stored as positive infinity, so it compares equal in both lists.
                var alone = origins.Select(o => P.Raycast(o, direction, out var h, 12f, triggers, ignore: ignore) ? h.Distance : float.PositiveInfinity).ToArray();
                Assert.True(alone.SequenceEqual(distances), $"{when}, triggers {triggers}, ignoring {ignore?.Name}: {string.Join(" ", distances)} against {string.Join(" ", alone)}");
                Assert.Equal(alone.Any(float.IsFinite), any);

                any = P.RaycastParallel(origins, direction, hits, reaches, hitTriggers: triggers, ignore: ignore);
                // In this overload a miss is a default hit, whose Collider is null; the check of
                // the return value below relies on that.
                var whole = origins.Select((o, i) => P.Raycast(o, direction, out var h, reaches[i], triggers, ignore: ignore) ? h : default).ToArray();
                Assert.True(whole.SequenceEqual(hits), $"{when}, triggers {triggers}, ignoring {ignore?.Name}: whole hits differ");
                Assert.Equal(whole.Any(h => h.Collider != null), any);
            }
        }
        SameAsAlone("as built");
        // The world is not stepped again from here on, so each comparison runs on changes made
        // since the cast before it.
        car.Transform.Position = V(0.3f, 0.8f, 5);
        SameAsAlone("the car moved");
        f.World.DestroyImmediate(wall);
        // Removes every fourth piece, eight in all, so some stretches of snow thin out while
        // others stay as they were.
        for (int i = 0; i < 30; i += 4) f.World.DestroyImmediate(f.World.Find("Snow" + i)!);
        SameAsAlone("the wall and some snow gone");
        // A zero direction returns false and still overwrites each entry, so no distance from the
        // earlier casts is left behind.
        Assert.False(P.RaycastParallel(origins, Vector3.Zero, distances, 12f));
        Assert.All(distances, d => Assert.Equal(float.PositiveInfinity, d));
    }
}
