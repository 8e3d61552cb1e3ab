/*
 * Gives level component tests a small hand-built world in place of the full scene. MiniSession
 * resets the static game state, wires up a GamePlayManager and moves time only when a test steps
 * it. Contacts calls a component's trigger and collision callbacks directly, so a test decides
 * exactly when a hit happens. A typical test takes a collider from Body or Piece, delivers it
 * through Contacts and then steps the world.
 */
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
    /// <summary>
    /// Collision takes the other collider first and the component's own second, the reverse of this
    /// method's parameters.
    /// </summary>
    public static void Collide(Component target, Collider own, Collider other)
        => Call(target, "OnCollisionEnter", new Collision(other, own, default, default, default));
}

/// <summary>
/// The smallest session a level component needs: a session manager with its effect objects,
/// gauge, canvas, camera and tractor. Steps at 0.02 s.
/// </summary>
sealed class MiniSession
{
    public readonly World World;
    public readonly GamePlayManager Gpm;

    public MiniSession()
    {
        // GameConstants is static and outlives a single test, so it is reset before any component
        // is created that could read values left by the previous one.
        GameConstants.Reset();
        World = new World();
        var root = new GameObject(World, "GamePlayManager");
        Gpm = root.AddComponent<GamePlayManager>();
        Gpm.playerSnow = new GameObject(World, "playerSnow");
        Gpm.quadSnow = new GameObject(World, "quadSnow");
        Gpm.buldozerSnow = new GameObject(World, "buldozerSnow");
        var canvas = new GameObject(World, "mainCanvas");
        canvas.AddComponent<Canvas>();
        Gpm.mainCanvas = canvas;
        Gpm.snowCountSlider = new GameObject(World, "gauge", canvas.Transform).AddComponent<Slider>();
        Gpm.snowCountSlider.MaxValue = 100f;
        Gpm.mainCam = new GameObject(World, "mainCam");
        Gpm.mainCam.AddComponent<Camera>();
        Gpm.levelCompletePanel = Panel("levelCompletePanel");
        Gpm.levelFailPanel = Panel("levelFailPanel");
        Gpm.rateUsPanel = Panel("rateUsPanel");
        Gpm.pausePanel = Panel("pausePanel");
        Gpm.confirmPanel = Panel("confirmPanel");
        Gpm.loadingPanel = Panel("loadingPanel");
        Gpm.nextBtn = new GameObject(World, "nextBtn", canvas.Transform);
        Gpm.rewardText = new GameObject(World, "rewardText", canvas.Transform).AddComponent<Label>();
        // The countdown stays switched off: these tests drive the clock themselves.
        var timer = new GameObject(World, "time", canvas.Transform);
        // Switched off before the Timer is added, so the component never sits on an active object.
        timer.SetActive(false);
        Gpm.time = timer.AddComponent<Timer>();
        var dialog = new GameObject(World, "dialog", canvas.Transform);
        dialog.SetActive(false);
        dialog.AddComponent<Animator>();
        Gpm.dialogScript = dialog.AddComponent<DialogScript>();
        Gpm.dialogScript.gpm = Gpm;
        Gpm.dialogScript.dialogText = new GameObject(World, "dialogText", dialog.Transform).AddComponent<Label>();
        Gpm.player = Vehicle("Tractor");
        Gpm.quadBike = Vehicle("QuadBike");
        Gpm.Buldozer = Vehicle("Bulldozer");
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

    GameObject Panel(string name)
    {
        // Panels hang under the main canvas, which must therefore be assigned before the first one
        // is made.
        var panel = new GameObject(World, name, Gpm.mainCanvas.Transform);
        panel.SetActive(false);
        return panel;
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
