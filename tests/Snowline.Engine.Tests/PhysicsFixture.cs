/*
 * Builds the scenes that the physics tests run on and gathers their contact calls as text. A test
 * creates boxes or spheres, adds bodies and recorders where needed, calls Step and reads the
 * result with TakeContacts. Recorders made by Listen write to the one shared Log, which keeps the
 * order of calls across objects.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>Small builders for physics scenes: boxes, spheres, bodies and a contact log.</summary>
public sealed class PhysicsFixture
{
    public readonly World World = new();
    public readonly List<string> Log = new();

    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null, string? tag = null)
    {
        var o = new GameObject(World, name, parent);
        if (tag != null) o.Tag = tag;
        // Under a parent the position is taken as local, so it moves and turns with that parent.
        if (parent == null) o.Transform.Position = position; else o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = new GameObject(World, name);
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return o;
    }

    public Rigidbody Body(GameObject o, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    public Recorder Listen(GameObject o)
    {
        var r = o.AddComponent<Recorder>();
        r.Log = Log;
        return r;
    }

    public void Step(int steps = 1)
    {
        // One step is 0.02 s, so 50 steps simulate one second.
        for (int i = 0; i < steps; i++) World.Step(0.02);
    }

    /// <summary>The contact lines of the log (lifecycle lines left out), then clears the log.</summary>
    public List<string> TakeContacts()
    {
        // ToList copies the lines before Clear runs; a lazy query would be read afterwards and
        // come out empty.
        var contacts = Log.Where(l => l.Contains(":Trigger") || l.Contains(":Collision")).ToList();
        Log.Clear();
        return contacts;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
