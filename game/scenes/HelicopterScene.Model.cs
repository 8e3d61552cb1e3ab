using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

public static partial class HelicopterScene
{
    /// <summary>The parts of a built helicopter that the scene wires together.</summary>
    public sealed record Helicopter(GameObject Root, HelicopterController Controller, ControlPanel Panel,
        HeliRotorController MainRotor, HeliRotorController TailRotor, Transform CameraMount, LookAtTargetController Pointer);

    /// <summary>
    /// Linear drag of the body, per second. With it a steady engine force settles at the height
    /// where lift balances weight (barely damped above, slightly overdamped near the ground), and
    /// full forward input tops out at about 13 m/s.
    /// </summary>
    public const float BodyDrag = 1f;
    public const float BodyAngularDrag = 2f;
    public const float BodyMass = 1400f;

    static readonly Color HeliRed = new(0.82f, 0.14f, 0.12f);
    static readonly Color HeliWhite = new(0.94f, 0.94f, 0.96f);
    static readonly Color Steel = new(0.18f, 0.19f, 0.21f);

    /// <summary>
    /// A rescue helicopter: a body with skids and a tail boom, a main rotor spinning about its Y
    /// axis and a tail rotor about its X axis, its engine sound, its control panel, the camera's
    /// mount point behind and above it, and the pointer toward the next ring over its rotor.
    /// </summary>
    public static Helicopter BuildHelicopter(World world, Vector3 position, float heading, AudioSource music)
    {
        // On the player's layer, as a driven vehicle is: traffic meets it, stops for it and hits it.
        var root = new GameObject(world, "Helicopter") { Tag = "Player", Layer = GameLayers.Player };
        root.Transform.Position = position;
        root.Transform.Rotation = Rotation.Euler(0f, heading, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = BodyMass;
        body.Drag = BodyDrag;
        body.AngularDrag = BodyAngularDrag;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(2.2f, 2.4f, 4.8f);
        hull.Center = CabinCentre;
        // The rotor's disc and the tail are solid too: a blade that meets a wall hits it.
        var disc = new GameObject(world, "Rotor Disc", root.Transform) { Layer = GameLayers.Player };
        var discCollider = disc.AddComponent<BoxCollider>();
        discCollider.Size = new Vector3(10.5f, 0.3f, 10.5f);
        discCollider.Center = new Vector3(0f, 2.9f, 0.2f);
        var boom = new GameObject(world, "Tail", root.Transform) { Layer = GameLayers.Player };
        var boomCollider = boom.AddComponent<BoxCollider>();
        boomCollider.Size = new Vector3(0.5f, 1.6f, 5.6f);
        boomCollider.Center = new Vector3(0f, 2f, -4.5f);
        // The cabin's inertia, as a solid box of the hull: the disc and tail weigh next to nothing.
        body.InertiaTensor = BodyMass / 12f * new Vector3(2.4f * 2.4f + 4.8f * 4.8f, 2.2f * 2.2f + 4.8f * 4.8f, 2.2f * 2.2f + 2.4f * 2.4f);

        var t = root.Transform;
        Builders.Shape(world, "Cabin", t, Shape.Sphere, new Vector3(0f, 1.45f, 0.3f), new Vector3(2.2f, 2.0f, 4.2f), HeliRed, isStatic: false);
        Builders.Shape(world, "Windscreen", t, Shape.Sphere, new Vector3(0f, 1.75f, 1.45f), new Vector3(1.7f, 1.2f, 1.9f), new Color(0.55f, 0.75f, 0.92f), isStatic: false);
        Builders.Shape(world, "Stripe", t, Shape.Box, new Vector3(0f, 1.1f, -0.2f), new Vector3(2.24f, 0.3f, 2.6f), HeliWhite, isStatic: false);
        Builders.Shape(world, "Tail Boom", t, Shape.Box, new Vector3(0f, 1.75f, -4.3f), new Vector3(0.45f, 0.45f, 5.2f), HeliRed, isStatic: false);
        Builders.Shape(world, "Tail Fin", t, Shape.Box, new Vector3(0f, 2.35f, -6.7f), new Vector3(0.14f, 1.4f, 0.9f), HeliWhite, isStatic: false);
        Builders.Shape(world, "Stabiliser", t, Shape.Box, new Vector3(0f, 1.8f, -6.2f), new Vector3(1.8f, 0.1f, 0.5f), HeliWhite, isStatic: false);
        Builders.Shape(world, "Beacon", t, Shape.Box, new Vector3(0f, 3.1f, -6.7f), new Vector3(0.2f, 0.2f, 0.2f), new Color(1f, 0.2f, 0.15f), isStatic: false, emissive: true);
        foreach (float side in new[] { -1f, 1f })
        {
            Builders.Shape(world, "Skid", t, Shape.Box, new Vector3(side * 0.95f, 0.07f, 0.3f), new Vector3(0.12f, 0.12f, 3.8f), Steel, isStatic: false);
            Builders.Shape(world, "Strut", t, Shape.Box, new Vector3(side * 0.85f, 0.35f, 1.1f), new Vector3(0.1f, 0.6f, 0.1f), Steel, isStatic: false);
            Builders.Shape(world, "Strut", t, Shape.Box, new Vector3(side * 0.85f, 0.35f, -0.6f), new Vector3(0.1f, 0.6f, 0.1f), Steel, isStatic: false);
        }
        Builders.Shape(world, "Mast", t, Shape.Cylinder, new Vector3(0f, 2.6f, 0.2f), new Vector3(0.3f, 0.5f, 0.3f), Steel, isStatic: false);

        var mainRotorObject = new GameObject(world, "Main Rotor", t);
        mainRotorObject.Transform.LocalPosition = new Vector3(0f, 2.9f, 0.2f);
        var mainRotor = mainRotorObject.AddComponent<HeliRotorController>();
        mainRotor.RotateAxis = Axis.Y;
        var mr = mainRotorObject.Transform;
        Builders.Shape(world, "Blade", mr, Shape.Box, Vector3.Zero, new Vector3(10.5f, 0.06f, 0.36f), Steel, isStatic: false);
        Builders.Shape(world, "Blade", mr, Shape.Box, Vector3.Zero, new Vector3(0.36f, 0.06f, 10.5f), Steel, isStatic: false);
        Builders.Shape(world, "Tip", mr, Shape.Box, new Vector3(5.1f, 0f, 0f), new Vector3(0.3f, 0.07f, 0.38f), new Color(1f, 0.85f, 0.2f), isStatic: false);
        Builders.Shape(world, "Hub", mr, Shape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.2f, 0.5f), Steel, isStatic: false);

        var tailRotorObject = new GameObject(world, "Tail Rotor", t);
        tailRotorObject.Transform.LocalPosition = new Vector3(0.2f, 2.2f, -6.75f);
        var tailRotor = tailRotorObject.AddComponent<HeliRotorController>();
        tailRotor.RotateAxis = Axis.X;
        var tr = tailRotorObject.Transform;
        Builders.Shape(world, "Blade", tr, Shape.Box, Vector3.Zero, new Vector3(0.06f, 2.2f, 0.2f), Steel, isStatic: false);
        Builders.Shape(world, "Blade", tr, Shape.Box, Vector3.Zero, new Vector3(0.06f, 0.2f, 2.2f), Steel, isStatic: false);

        var sound = root.AddComponent<AudioSource>();
        sound.Clip = "rotor";
        sound.Loop = true;
        sound.Volume = 0.7f;
        // Started by the engine force: at rest the engine is silent.
        sound.PlayOnAwake = false;

        var panel = root.AddComponent<ControlPanel>();
        panel.MusicSound = music;
        ControlPanelKeys.Fill(panel, world.Input.Bindings);
        root.AddComponent<ControlPanelKeys>().panel = panel;

        var controller = root.AddComponent<HelicopterController>();
        controller.HelicopterSound = sound;
        controller.ControlPanel = panel;
        controller.HelicopterModel = body;
        controller.MainRotorController = mainRotor;
        controller.SubRotorController = tailRotor;
        // The engine starts at rest: rotors still, the sound at its lowest pitch.
        controller.EngineForce = 0f;

        // Behind and above by heading only: the camera does not bob with the body's tilt.
        var mount = new GameObject(world, "Camera Mount").AddComponent<CameraMount>();
        mount.target = t;
        mount.body = body;
        mount.Follow();

        // The pointer floats over the rotor, where the camera behind sees it; it turns by itself.
        var pointerObject = new GameObject(world, "Pointer", t);
        pointerObject.Transform.LocalPosition = new Vector3(0f, 4.6f, 0.5f);
        var pointer = pointerObject.AddComponent<LookAtTargetController>();
        var glow = new Color(0.3f, 1f, 0.45f);
        var shaft = Builders.Shape(world, "Shaft", pointerObject.Transform, Shape.Box, new Vector3(0f, 0f, -0.8f), new Vector3(0.5f, 0.3f, 2.2f), glow, isStatic: false, emissive: true);
        var tip = Builders.Shape(world, "Tip", pointerObject.Transform, Shape.Cone, new Vector3(0f, 0f, 0.9f), new Vector3(1.4f, 1.4f, 1.4f), glow, isStatic: false, emissive: true);
        tip.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        // Flights at the tail, so the arrow has a back end to read by.
        var fins = Builders.Shape(world, "Fins", pointerObject.Transform, Shape.Box, new Vector3(0f, 0f, -1.8f), new Vector3(1.3f, 0.12f, 0.5f), glow, isStatic: false, emissive: true);
        var cue = pointerObject.AddComponent<PointerCue>();
        cue.heli = t;
        cue.parts = [shaft.GetComponent<MeshRenderer>()!, tip.GetComponent<MeshRenderer>()!, fins.GetComponent<MeshRenderer>()!];

        cue.pointer = pointer;
        return new Helicopter(root, controller, panel, mainRotor, tailRotor, mount.Transform, pointer);
    }

    /// <summary>
    /// A ring of the chain: a glowing hoop facing along <paramref name="heading"/>, its number over
    /// it, and the gate that counts the cabin flying through its opening.
    /// </summary>
    static Checkpoint Ring(World world, Transform parent, int number, int count, Vector3 position, float heading, Transform heli)
    {
        var o = new GameObject(world, $"Ring {number}", parent);
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(0f, heading, 0f);
        var checkpoint = o.AddComponent<Checkpoint>();
        var gate = o.AddComponent<RingPass>();
        gate.checkpoint = checkpoint;
        gate.cabin = heli;
        gate.cabinCentre = CabinCentre;
        gate.passRadius = PassRadius;

        const int segments = 16;
        float length = MathF.Tau * RingRadius / segments + 0.1f;
        var colour = number == count ? new Color(1f, 0.82f, 0.2f) : new Color(1f, 0.45f, 0.1f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * 360f / segments;
            float r = a * MathX.Deg2Rad;
            var piece = Builders.Shape(world, "Hoop", o.Transform, Shape.Box, new Vector3(MathF.Cos(r), MathF.Sin(r), 0f) * RingRadius,
                new Vector3(length, 0.5f, 0.5f), colour, isStatic: false, emissive: true);
            piece.Transform.LocalRotation = Rotation.Euler(0f, 0f, a + 90f);
        }
        var label = new GameObject(world, "Number", o.Transform);
        label.Transform.LocalPosition = new Vector3(0f, RingRadius + 1.6f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Text = number == count ? $"{number}/{count} FINISH" : $"{number}/{count}";
        text.Color = colour;
        text.Size = 1.6f;
        return checkpoint;
    }

    /// <summary>Radius of a ring's hoop, metres: its opening (14 m across) is wider than the rotor (10.5 m), still narrow enough to aim for.</summary>
    public const float RingRadius = 7f;
    /// <summary>How far from a ring's middle the cabin's centre may cross it: the cabin stays inside the hoop.</summary>
    public const float PassRadius = RingRadius - 1.5f;
    /// <summary>The middle of the cabin (the hull's box) in the helicopter's own axes.</summary>
    public static readonly Vector3 CabinCentre = new(0f, 1.2f, 0.2f);
}
