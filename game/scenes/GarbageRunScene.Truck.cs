using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;
using ShapeKind = Snowline.Engine.Shape;

namespace Snowline.Game;

public static partial class GarbageRunScene
{
    /// <summary>Heavier and slower than the tractor, with a long wheelbase: it corners wide and brakes late.</summary>
    internal static readonly VehicleBuilder.VehicleDesign TruckDesign = new("Garbage Truck", 7200f, new(2.5f, 2.7f, 7.0f), 0.95f, 38f, 24000f, 42000f,
        32f, 10f, 1.1f, new(0f, 0.6f, 3.7f), new(2.4f, 0.5f, 0.3f), 0.95f);

    /// <summary>Where the arm's pivot sits on the truck: high on the back of the body.</summary>
    internal static readonly Vector3 ArmPivot = new(0f, 2.7f, -3.55f);
    /// <summary>The can as it rests in the hooks at the back, local to the truck.</summary>
    internal static readonly Vector3 CanRest = new(0f, 0.95f, -4.25f);

    /// <summary>Arm angles (about the truck's sideways axis): up over the body's back edge, and the hooks' tip beyond it.</summary>
    internal const float ArmLifted = 150f, HooksTipped = 75f;
    internal const float LiftSeconds = 4.5f, TipSeconds = 6f, LowerSeconds = 5f;

    static readonly Color TruckGreen = new(0.18f, 0.5f, 0.28f);
    static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    static readonly Color Dark = new(0.15f, 0.15f, 0.16f);

    /// <summary>
    /// The garbage truck: the shared vehicle body, a cab, a body and the rear lifting arm
    /// (pivot, arms, hooks) with the can in it; an animator on the truck's own object moves the
    /// arm under "isPick" (up and tipped) and "isDrop" (down again). Switching either parameter
    /// off puts the arm back at rest at once, so a later lift starts from rest.
    /// </summary>
    internal static (GameObject Root, GarbageTruck Truck) BuildTruck(World world, Transform? parent)
    {
        var (root, controller, spray) = VehicleBuilder.Chassis(world, parent!, TruckDesign);
        // No blade on a garbage truck.
        root.Transform.Find("Blade")!.GameObject.SetActive(false);
        spray.SetActive(false);
        Color hub = new(0.8f, 0.8f, 0.82f);
        controller.wheels =
        [
            VehicleBuilder.Wheel(world, root.Transform, "Wheel FL", new Vector3(-1.1f, 0.9f, 2.35f), 0.55f, 0.4f, 0.35f, true, false, hub),
            VehicleBuilder.Wheel(world, root.Transform, "Wheel FR", new Vector3(1.1f, 0.9f, 2.35f), 0.55f, 0.4f, 0.35f, true, false, hub),
            VehicleBuilder.Wheel(world, root.Transform, "Wheel RL", new Vector3(-1.1f, 0.9f, -2.0f), 0.55f, 0.45f, 0.35f, false, true, hub),
            VehicleBuilder.Wheel(world, root.Transform, "Wheel RR", new Vector3(1.1f, 0.9f, -2.0f), 0.55f, 0.45f, 0.35f, false, true, hub),
        ];

        Part(world, root.Transform, "Frame", new Vector3(0f, 1.0f, 0f), new Vector3(1.4f, 0.4f, 6.8f), Dark);
        Part(world, root.Transform, "Cab", new Vector3(0f, 2.05f, 2.55f), new Vector3(2.45f, 2.1f, 1.9f), new Color(0.92f, 0.93f, 0.9f));
        Part(world, root.Transform, "Windscreen", new Vector3(0f, 2.5f, 3.51f), new Vector3(2.1f, 0.9f, 0.05f), new Color(0.55f, 0.72f, 0.88f));
        Part(world, root.Transform, "Cab Stripe", new Vector3(0f, 1.45f, 2.55f), new Vector3(2.5f, 0.25f, 1.95f), TruckGreen);
        Part(world, root.Transform, "Bumper", new Vector3(0f, 0.85f, 3.55f), new Vector3(2.5f, 0.3f, 0.2f), Dark);
        Part(world, root.Transform, "Body", new Vector3(0f, 2.45f, -0.95f), new Vector3(2.5f, 2.6f, 4.7f), TruckGreen);
        Part(world, root.Transform, "Body Rim", new Vector3(0f, 3.8f, -0.95f), new Vector3(2.6f, 0.12f, 4.8f), Steel);
        Part(world, root.Transform, "Hopper", new Vector3(0f, 1.9f, -3.4f), new Vector3(2.5f, 1.9f, 0.3f), Dark);
        Part(world, root.Transform, "Hopper Mouth", new Vector3(0f, 2.35f, -3.56f), new Vector3(1.8f, 0.8f, 0.04f), new Color(0.05f, 0.05f, 0.05f));
        Part(world, root.Transform, "Tail Light L", new Vector3(-1.1f, 1.2f, -3.56f), new Vector3(0.22f, 0.2f, 0.04f), new Color(0.9f, 0.1f, 0.1f), emissive: true);
        Part(world, root.Transform, "Tail Light R", new Vector3(1.1f, 1.2f, -3.56f), new Vector3(0.22f, 0.2f, 0.04f), new Color(0.9f, 0.1f, 0.1f), emissive: true);

        // The arm: a pivot high on the back, two bars down to the hooks, the can hanging in them.
        var pivot = new GameObject(world, "Arm Pivot", root.Transform);
        pivot.Transform.LocalPosition = ArmPivot;
        Part(world, pivot.Transform, "Axle", Vector3.Zero, new Vector3(2.6f, 0.22f, 0.22f), Steel);
        const float armLength = 1.55f;
        foreach (float x in new[] { -1.05f, 1.05f })
            Part(world, pivot.Transform, "Arm", new Vector3(x, -armLength / 2f, -0.2f), new Vector3(0.16f, armLength + 0.2f, 0.16f), new Color(0.95f, 0.7f, 0.1f));
        var hooks = new GameObject(world, "Hooks", pivot.Transform);
        hooks.Transform.LocalPosition = new Vector3(0f, -armLength, -0.3f);
        Part(world, hooks.Transform, "Cross Bar", Vector3.Zero, new Vector3(2.2f, 0.14f, 0.14f), new Color(0.95f, 0.7f, 0.1f));
        foreach (float x in new[] { -0.35f, 0.35f })
            Part(world, hooks.Transform, "Hook", new Vector3(x, -0.12f, -0.12f), new Vector3(0.1f, 0.3f, 0.1f), Steel);

        var can = new GameObject(world, "Trash Can", root.Transform);
        can.Transform.LocalPosition = CanRest;
        Part(world, can.Transform, "Bin", Vector3.Zero, new Vector3(0.95f, 1.2f, 0.85f), new Color(0.2f, 0.32f, 0.75f));
        Part(world, can.Transform, "Lid", new Vector3(0f, 0.64f, 0f), new Vector3(1.0f, 0.08f, 0.9f), new Color(0.12f, 0.2f, 0.5f));
        Part(world, can.Transform, "Rubbish", new Vector3(0f, 0.72f, 0.05f), new Vector3(0.7f, 0.2f, 0.6f), new Color(0.2f, 0.2f, 0.18f));

        var arm = root.AddComponent<Animator>();
        arm.When("isPick").On(pivot).RotateTo(new Vector3(ArmLifted, 0f, 0f)).Over(LiftSeconds, Ease.InOut);
        arm.When("isPick").On(hooks).RotateTo(new Vector3(HooksTipped, 0f, 0f)).Over(TipSeconds, Ease.InOut);
        arm.When("isDrop").On(pivot).RotateTo(Vector3.Zero).Over(LowerSeconds, Ease.InOut);
        arm.When("isDrop").On(hooks).RotateTo(Vector3.Zero).Over(LowerSeconds * 0.6f, Ease.InOut);
        foreach (var parameter in new[] { "isPick", "isDrop" })
        {
            arm.When(parameter, false).On(pivot).RotateTo(Vector3.Zero).Over(0f);
            arm.When(parameter, false).On(hooks).RotateTo(Vector3.Zero).Over(0f);
        }

        VehicleBuilder.EngineSound(root, "truck", 0.55f);

        var truck = root.AddComponent<GarbageTruck>();
        truck.trashCan = can;
        truck.hooks = hooks;
        return (root, truck);
    }

    static GameObject Part(World world, Transform parent, string name, Vector3 at, Vector3 size, Color color, bool emissive = false)
        => Builders.Shape(world, name, parent, ShapeKind.Box, at, size, color, isStatic: false, emissive: emissive);
}
