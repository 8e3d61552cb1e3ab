/*
 * Checks the lists in World.Rendering that hold render components by kind. The tests make objects
 * through Make, step the world, and compare the lists with what should be there. Destroyed
 * components may remain listed until a sweep, so tests that destroy something compare through Live
 * or allow a range of lengths. Further tests bound the growth of the lists and the memory
 * allocated by reading them.
 */
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

/// <summary>The world's list of render components, which the renderer reads every frame.</summary>
public class RenderRegistryTests
{
    /// <summary>
    /// Each call makes a new game object for its component, so destroying one object leaves the
    /// others alone.
    /// </summary>
    static T Make<T>(World world, string name) where T : Component, new() => new GameObject(world, name).AddComponent<T>();

    // Destroyed ones wait in the lists for a sweep; a reader skips them.
    static T[] Live<T>(ReadOnlySpan<T> span) where T : Component => span.ToArray().Where(c => !c.IsDestroyed).ToArray();

    [Fact]
    public void Render_components_are_listed_in_creation_order_by_kind()
    {
        var world = new World();
        var a = Make<MeshRenderer>(world, "a");
        var cam = Make<Camera>(world, "cam");
        var b = Make<MeshRenderer>(world, "b");
        var sun = Make<Light>(world, "sun");
        var label = Make<WorldText>(world, "label");
        var spray = Make<ParticleEmitter>(world, "spray");
        // A collider is no render component; the exact comparisons below would fail if it turned
        // up in one of the lists.
        Make<BoxCollider>(world, "not drawn");
        // Created this frame and not started yet: listed already, so the first frame draws them.
        Assert.Equal([a, b], world.Rendering.MeshRenderers.ToArray());
        Assert.Equal([cam], world.Rendering.Cameras.ToArray());
        Assert.Equal([sun], world.Rendering.Lights.ToArray());
        Assert.Equal([label], world.Rendering.WorldTexts.ToArray());
        Assert.Equal([spray], world.Rendering.ParticleEmitters.ToArray());
    }

    [Fact]
    public void Destroyed_ones_leave_at_the_end_of_the_frame_and_switched_off_ones_stay()
    {
        var world = new World();
        var keep = Make<MeshRenderer>(world, "keep");
        var gone = Make<MeshRenderer>(world, "gone");
        // Parented to gone, so it must disappear with it although nothing destroys it directly.
        var child = new GameObject(world, "child", gone.Transform).AddComponent<MeshRenderer>();
        var single = Make<MeshRenderer>(world, "single");
        var off = Make<MeshRenderer>(world, "off");
        var cam = Make<Camera>(world, "cam");
        world.Step(0.02);

        world.Destroy(gone.GameObject);
        // Destroys the component alone, while the line above destroys a whole game object; both
        // must leave the list.
        world.Destroy(single);
        off.GameObject.SetActive(false);
        // The five are keep, gone, child, single and off. The ones marked for destruction still
        // count until the next step ends.
        Assert.Equal(5, world.Rendering.MeshRenderers.Length); // destroyed at the frame's end, not before
        world.Step(0.02);
        Assert.Equal([keep, off], Live(world.Rendering.MeshRenderers));
        Assert.True(child.IsDestroyed); // with its parent

        // Takes effect without a step, so no frame can still find this camera as the active one.
        world.DestroyImmediate(cam.GameObject);
        Assert.Empty(Live(world.Rendering.Cameras));
        Assert.Null(Engine.Camera.Active(world));
    }

    /// <summary>
    /// Makes 20 times 500 of each kind, 10,000 in all, and does not read the lists until the end.
    /// Without sweeping, the lengths would be near 10,000; the limit of 1000 leaves room for
    /// destroyed ones still waiting.
    /// </summary>
    [Fact]
    public void Destroyed_ones_are_swept_out_whether_or_not_anything_reads_the_lists()
    {
        // A headless run never reads the registry: its memory must stay flat all the same.
        var world = new World();
        var keep = Make<MeshRenderer>(world, "keep");
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < 500; i++)
            {
                Make<MeshRenderer>(world, "piece");
                Make<ParticleEmitter>(world, "spray");
            }
            world.Step(0.02);
            // Walks a copy, so destroying objects cannot disturb the loop. The step after it
            // carries out the destruction.
            foreach (var o in world.Objects.ToArray()) if (o.Name != "keep") world.Destroy(o);
            world.Step(0.02);
        }
        Assert.InRange(world.Rendering.MeshRenderers.Length, 1, 1000);
        Assert.InRange(world.Rendering.ParticleEmitters.Length, 0, 1000);
        Assert.Equal([keep], Live(world.Rendering.MeshRenderers));
        Assert.Equal(1, world.ObjectCount);
    }

    [Fact]
    public void A_scene_load_keeps_only_what_survives()
    {
        var world = new World();
        world.Scenes.Add("Next", w => Make<MeshRenderer>(w, "new"));
        var survivor = Make<MeshRenderer>(world, "survivor");
        survivor.GameObject.DontDestroyOnLoad();
        Make<MeshRenderer>(world, "old");
        world.Step(0.02);
        // The check comes after another step, which gives the load a frame to happen in. The
        // survivor keeps its place ahead of the new scene's renderer.
        world.Scenes.Load("Next");
        world.Step(0.02);
        Assert.Equal(["survivor", "new"], Live(world.Rendering.MeshRenderers).Select(r => r.GameObject.Name));
    }

    [Fact]
    public void Reading_the_lists_each_frame_allocates_nothing()
    {
        var world = new World();
        for (int i = 0; i < 100; i++) Make<MeshRenderer>(world, "piece");
        Make<Camera>(world, "cam");
        world.Step(0.02);
        int Walk()
        {
            int n = 0;
            foreach (var r in world.Rendering.MeshRenderers) if (r.Visible) n++;
            foreach (var l in world.Rendering.Lights) n += (int)l.Intensity;
            return n + (Engine.Camera.Active(world) != null ? 1 : 0);
        }
        // The first walk is not measured: JIT compilation and first-use set-up may allocate. The
        // counter covers this thread alone, so tests running beside it do not disturb the figure.
        Walk();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int seen = Walk();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 100 visible renderers and one active camera; there are no lights to add to it. The count
        // shows that the measured walk really visited them.
        Assert.Equal(101, seen);
    }
}
