/*
 * Checks the World where other parts plug into it and where it must scale: component systems that
 * register for chosen types, the replaceable sink that physics reports contacts to, and the object
 * lists under steady destruction. The first two tests install small recording implementations that
 * turn each callback into a string, then compare the sequence. Changes are made between calls to
 * Step or RunFor, which run the frames in which physics and removal take effect.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>Subsystems that register with the world, contacts through one interface, and destruction in a large world.</summary>
public class SystemsTests
{
    sealed class Watched : Component { }

    /// <summary>
    /// Keeps compares for the exact type, so the Recorder added in the test must leave no entry
    /// here. Each callback writes one line, and Removed also notes whether the component already
    /// counts as destroyed when it is called.
    /// </summary>
    sealed class WatchingSystem : IComponentSystem
    {
        public readonly List<string> Log = new();
        public bool Keeps(Type type) => type == typeof(Watched);
        public void Added(Component c) => Log.Add("Added:" + c.Name);
        public void Enabling(Component c) => Log.Add("Enabling:" + c.Name);
        public void Disabling(Component c) => Log.Add("Disabling:" + c.Name);
        public void EnabledFlagChanged(Component c) => Log.Add("Flag:" + c.Name);
        public void ActivityChanged(Component c) => Log.Add("Activity:" + c.Name);
        public void Removed(Component c) => Log.Add("Removed:" + c.Name + (c.IsDestroyed ? "(destroyed)" : ""));
    }

    [Fact]
    public void A_registered_system_hears_only_its_own_components_through_their_life()
    {
        var world = new World();
        var system = new WatchingSystem();
        world.AddSystem(system);
        var w = new GameObject(world, "w").AddComponent<Watched>();
        new GameObject(world, "other").AddComponent<Recorder>().Log = new();
        world.Step(0.02);
        // Setting the flag reports Flag first and then the Disabling or Enabling it causes.
        // SetActive follows the same pattern with Activity in place of Flag.
        w.Enabled = false;
        w.Enabled = true;
        w.GameObject.SetActive(false);
        // The object is already inactive and its component disabled, so destroying it adds Removed
        // but no second Disabling.
        world.Destroy(w.GameObject);
        world.Step(0.02);
        Assert.Equal(["Added:w", "Enabling:w", "Flag:w", "Disabling:w", "Flag:w", "Enabling:w",
                      "Activity:w", "Disabling:w", "Removed:w(destroyed)"], system.Log);
    }

    sealed class ContactLog : IContactEvents
    {
        public readonly List<string> Log = new();
        public void Trigger(GameObject target, Collider other, ContactPhase phase) => Log.Add($"{target.Name}:{phase}:{other.Name}");
        public void Collision(GameObject target, Collision collision, ContactPhase phase) => Log.Add($"{target.Name}:{phase}:{collision.GameObject.Name}");
    }

    [Fact]
    public void Physics_tells_its_contacts_to_whoever_implements_the_interface()
    {
        // The mover stays at the origin and the piece stands at x = 5, so they are apart in the
        // first step and the contact begins only after the sink is swapped.
        var world = new World();
        var log = new List<string>();
        var mover = new GameObject(world, "mover");
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.AddComponent<BoxCollider>().IsTrigger = true;
        mover.AddComponent<Recorder>().Log = log;
        var piece = new GameObject(world, "piece");
        piece.Transform.Position = new Vector3(5, 0, 0);
        piece.AddComponent<BoxCollider>();
        world.Step(0.02);

        // Swapped for a recorder, the components hear nothing: the world's own sink is what calls them.
        var contacts = new ContactLog();
        var components = world.Physics.Events;
        world.Physics.Events = contacts;
        mover.Transform.Position = new Vector3(5, 0, 0);
        world.RunFor(0.1);
        // One overlap is told twice, once with each object as the target. Take(2) ignores whatever
        // later steps within the 0.1 seconds add.
        Assert.Equal(["mover:Enter:piece", "piece:Enter:mover"], contacts.Log.Take(2));
        Assert.DoesNotContain(log, l => l.Contains("Trigger"));

        // The exit reaches the components although the enter went to the other sink, so the memory
        // of who touches whom must lie in the physics and not in the sink.
        world.Physics.Events = components;
        mover.Transform.Position = new Vector3(-5, 0, 0);
        world.RunFor(0.1);
        Assert.Contains("mover:TriggerExit:piece", log);
    }

    [Fact]
    public void Destroying_a_few_objects_at_a_time_in_a_large_world_keeps_every_list_right()
    {
        var world = new World();
        var log = new List<string>();
        var recorders = new List<Recorder>();
        for (int i = 0; i < 3000; i++)
        {
            var o = new GameObject(world, "r" + i) { Tag = i % 2 == 0 ? "even" : "odd" };
            var r = o.AddComponent<Recorder>();
            r.Log = log;
            recorders.Add(r);
        }
        // One frame with all 3000 alive, so every recorder has started before the removals begin.
        world.Step(0.02);
        // Three a frame, as snow is cleared: most frames sweep nothing, some sweep many.
        for (int i = 0; i < 2400; i += 3)
        {
            // Covers r0 to r2399 in 800 frames, which leaves r2400 to r2999.
            for (int k = i; k < i + 3; k++) world.Destroy(recorders[k].GameObject);
            world.Step(0.02);
        }
        log.Clear();
        world.Step(0.02);
        // Compares order as well as content: the 600 survivors must still update in the order they
        // were created, whatever was swept out in front of them.
        Assert.Equal(Enumerable.Range(2400, 600).Select(i => $"r{i}:Update"), log.Where(l => l.EndsWith(":Update")));
        Assert.Equal(600, world.ObjectCount);
        Assert.Equal(600, world.Objects.Count);
        // Half of the 600 survivors have an even number, and the first of them is r2400.
        Assert.Equal(300, world.CountWithTag("even"));
        Assert.Equal("r2400", world.FindWithTag("even")!.Name);
        Assert.Null(world.Find("r10"));
        Assert.Equal("r2400", world.FindObjectOfType<Recorder>()!.GameObject.Name);
        // The list may still hold destroyed objects, so those are accepted; a living one must have
        // a number from 2400 up, read from its name after the leading r.
        Assert.All(world.TaggedObjects("odd"), o => Assert.True(o.IsDestroyed || int.Parse(o.Name[1..]) >= 2400));
    }
}
