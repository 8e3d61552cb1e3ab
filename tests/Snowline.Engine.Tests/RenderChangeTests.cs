/*
 * Tests how the renderer registry reports static mesh renderers that changed, and how it keeps the
 * dynamic ones in a separate list. Tracking must be switched on first; after that changes gather
 * until they are cleared, and the helper Changes reads and clears in one go. Each test makes a
 * World, alters renderers or their objects, and compares the names listed since the last clear.
 */
using System.Numerics;

namespace Snowline.Engine.Tests;

/// <summary>The registry's list of changed static renderers (compared by name, in any order), which the batcher reads in place of polling them all.</summary>
public class RenderChangeTests
{
    static MeshRenderer Static(World world, string name, Transform? parent = null)
    {
        var r = new GameObject(world, name, parent).AddComponent<MeshRenderer>();
        r.Static = true;
        return r;
    }

    static string[] Changes(World world)
    {
        // The names are copied out before the list is cleared. Duplicates are not removed here, so
        // a renderer listed twice would show up twice and fail the comparison.
        var names = world.Rendering.StaticChanges.ToArray().Select(r => r.GameObject.Name).Order().ToArray();
        world.Rendering.ClearStaticChanges();
        return names;
    }

    [Fact]
    public void Every_kind_of_change_lists_the_renderer_once_and_quiet_frames_list_nothing()
    {
        var world = new World();
        world.Rendering.TrackStaticChanges();
        var root = Static(world, "root");
        var child = Static(world, "child", root.Transform);
        var other = Static(world, "other");
        var car = new GameObject(world, "car").AddComponent<MeshRenderer>();
        Assert.Equal(["child", "other", "root"], Changes(world));
        world.Step(0.02);
        Assert.Empty(Changes(world));

        car.Transform.Position = Vector3.One; // not static: not listed
        car.Color = Color.Red;
        other.Color = other.Color; // the same value is no change
        other.Transform.Position = Vector3.Zero; // a move, even to where it was
        other.Color = Color.Red;
        other.Visible = false;
        // Three changes count for "other" (a move, a colour, the visibility) but it is listed
        // once.
        Assert.Equal(["other"], Changes(world));

        root.Transform.Position = new Vector3(3, 0, 0); // moves its child too
        Assert.Equal(["child", "root"], Changes(world));
        root.GameObject.SetActive(false);
        Assert.Equal(["child", "root"], Changes(world));
        // The child is already inactive through its parent, yet disabling its own component is
        // still a change, and one for the child alone.
        child.Enabled = false;
        Assert.Equal(["child"], Changes(world));

        world.Destroy(other.GameObject);
        Assert.Empty(Changes(world)); // destroyed at the frame's end
        world.Step(0.02);
        Assert.Equal(["other"], Changes(world));
        other.Transform.Position = Vector3.UnitY; // gone: no longer heard
        Assert.Empty(Changes(world));
    }

    [Fact]
    public void Static_ones_leave_the_dynamic_list_and_come_back_in_creation_order()
    {
        var world = new World();
        world.Rendering.TrackStaticChanges();
        var a = new GameObject(world, "a").AddComponent<MeshRenderer>();
        var b = Static(world, "b");
        var c = new GameObject(world, "c").AddComponent<MeshRenderer>();
        Assert.Equal([a, c], world.Rendering.DynamicMeshRenderers.ToArray());
        Changes(world);
        b.Static = false;
        // b returns to its place between a and c and is not added at the end.
        Assert.Equal([a, b, c], world.Rendering.DynamicMeshRenderers.ToArray());
        Assert.Equal(["b"], Changes(world)); // the batcher must drop it
        b.Color = Color.Red;
        Assert.Empty(Changes(world));
        world.Destroy(a);
        world.Step(0.02);
        // The filter allows a destroyed renderer to linger in the list; only the order of the
        // living ones is checked.
        Assert.Equal([b, c], world.Rendering.DynamicMeshRenderers.ToArray().Where(r => !r.IsDestroyed));
    }

    [Fact]
    public void Nothing_is_listed_until_a_batcher_asks_and_after_it_stops()
    {
        var world = new World();
        var r = Static(world, "piece");
        r.Color = Color.Red;
        // The renderer was made and coloured while nobody was tracking, so nothing was gathered.
        Assert.True(world.Rendering.StaticChanges.IsEmpty);
        world.Rendering.TrackStaticChanges();
        r.Color = Color.Green;
        Assert.Equal(1, world.Rendering.StaticChanges.Length);
        world.Rendering.StopTrackingStaticChanges();
        // Stopping also drops the green change that had not been cleared yet.
        Assert.True(world.Rendering.StaticChanges.IsEmpty);
        r.Color = Color.White;
        Assert.True(world.Rendering.StaticChanges.IsEmpty);
    }

    [Fact]
    public void Listing_and_clearing_changes_allocates_nothing()
    {
        var world = new World();
        world.Rendering.TrackStaticChanges();
        var pieces = Enumerable.Range(0, 50).Select(i => Static(world, "p" + i)).ToArray();
        world.Step(0.02);
        void Frame()
        {
            foreach (var p in pieces) p.Transform.Position += Vector3.UnitX;
            pieces[0].GameObject.SetActive(!pieces[0].GameObject.ActiveSelf);
            int n = 0;
            foreach (var r in world.Rendering.StaticChanges) n += r.Visible ? 1 : 0;
            world.Rendering.ClearStaticChanges();
            // All 50 moved and the first was also toggled, which must not add a second entry. It
            // still counts after being switched off, so Visible does not follow the object's
            // active state.
            Assert.Equal(50, n);
        }
        // One unmeasured round first, so that buffers have grown and code is compiled before the
        // count starts.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // The work is repeated here with plain loops, because the helper Changes would itself
            // allocate through ToArray and the sorting.
            foreach (var p in pieces) p.Transform.Position += Vector3.UnitX;
            foreach (var r in world.Rendering.StaticChanges) _ = r;
            world.Rendering.ClearStaticChanges();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
