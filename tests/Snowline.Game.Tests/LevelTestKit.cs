using System.Reflection;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>Delivers contacts straight to a component, as the physics step would.</summary>
static class Contacts
{
    /// <summary>
    /// Finds the callback by name through reflection, so it must be a non-public instance method. A
    /// missing one ends in a null reference, and an exception thrown inside the callback arrives
    /// wrapped in a TargetInvocationException. A private callback declared on a base class is not
    /// found either.
    /// </summary>
    static void Call(Component target, string callback, object argument)
        => target.GetType().GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(target, [argument]);

    public static void Enter(Component target, Collider other) => Call(target, "OnTriggerEnter", other);
    public static void Exit(Component target, Collider other) => Call(target, "OnTriggerExit", other);
    public static void Collide(Component target, Collider own, Collider other, string phase = "Enter")
        => Call(target, "OnCollision" + phase, new Collision(other, own, default, default, default));
}

/// <summary>
/// The smallest session a level component needs: the session kit's manager, panels and driving
/// HUD round three weightless vehicles far apart, with the countdown and the dialog switched off.
/// Steps at 0.02 s.
/// </summary>
sealed class MiniSession
{
    public readonly World World;
    public readonly GamePlayManager Gpm;

    public MiniSession()
    {
        GameConstants.Reset();
        World = new World();
        var tractor = Vehicle("Tractor");
        Gpm = SessionKit.Open(World, new SessionPlan
        {
            Mode = CampaignLevels.Mode,
            Player = tractor,
            QuadBike = Vehicle("QuadBike"),
            Bulldozer = Vehicle("Bulldozer"),
            PlayerSpray = new GameObject(World, "playerSnow"),
            QuadSpray = new GameObject(World, "quadSnow"),
            BulldozerSpray = new GameObject(World, "buldozerSnow"),
            Camera = SceneCamera.Build(World, CameraView.Town, System.Numerics.Vector3.Zero),
            Hud = DrivingHud.Build,
        });
        // The countdown and the mission dialog stay switched off: these tests drive the clock themselves.
        Gpm.time.GameObject.SetActive(false);
        Gpm.dialogScript.GameObject.SetActive(false);
    }

    /// <summary>
    /// Counts the vehicles made so far, only to space them out.
    /// </summary>
    int vehicles;

    GameObject Vehicle(string name)
    {
        // Far from everything and weightless: contacts here are the ones a test delivers.
        var v = new GameObject(World, name) { Tag = "Player" };
        // The count rises before it is used, which puts the three vehicles at X 1000, 2000 and
        // 3000, too far apart to touch.
        v.Transform.Position = new System.Numerics.Vector3(1000f * ++vehicles, 0f, 0f);
        v.AddComponent<Rigidbody>().UseGravity = false;
        v.AddComponent<BoxCollider>();
        return v;
    }

    /// <summary>
    /// Returns the vehicle's own box, ready to be passed to Contacts as the other collider.
    /// </summary>
    public Collider Body(GameObject vehicle) => vehicle.GetComponent<Collider>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(0.02);
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed since the world began.</summary>
    public void StepUntil(double seconds)
    {
        while (World.Clock.TimeAsDouble < seconds - 1e-9) World.Step(0.02);
    }

    public double Now => World.Clock.TimeAsDouble;

    /// <summary>
    /// The tag can be changed to test how a component treats a trigger that is not snow.
    /// </summary>
    public Collider Piece(string tag = "snow")
    {
        var o = new GameObject(World, "piece") { Tag = tag };
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }
}
