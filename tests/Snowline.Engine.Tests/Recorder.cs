/*
 * Turns the engine's callbacks into lines of text, so that a test can check which calls came, and
 * in what order, by comparing strings. Each callback goes through Note, which puts the object's
 * name in front; recorders that share a list therefore leave one common sequence.
 */
using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>Appends "Name:Callback" to a shared list for every lifecycle call it receives.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as null, so a test must assign it before the first callback runs, or Note throws.
    /// </summary>
    public List<string> Log = null!;
    /// <summary>Extra work done in the frame call (a test's way to act mid-frame).</summary>
    public Action? OnUpdate;
    void Note(string what) => Log.Add($"{Name}:{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        Note("Update");
        // Runs after "Update" is noted, so whatever the action logs follows that line.
        OnUpdate?.Invoke();
    }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter:" + other.Name);
    protected override void OnTriggerStay(Collider other) => Note("TriggerStay:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Note("TriggerExit:" + other.Name);
    protected override void OnCollisionEnter(Collision c) => Note("CollisionEnter:" + c.GameObject.Name);
    protected override void OnCollisionStay(Collision c) => Note("CollisionStay:" + c.GameObject.Name);
    protected override void OnCollisionExit(Collision c) => Note("CollisionExit:" + c.GameObject.Name);
    public void Ping() => Note("Ping");
    public void Say(string word) => Note("Say:" + word);
    public void Count(int n) => Note("Count:" + n);
    /// <summary>
    /// The invariant culture keeps 0.5 as "0.5" on machines that write a decimal comma.
    /// </summary>
    public void Scale(float f) => Note("Scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Flag(bool b) => Note("Flag:" + b);
    /// <summary>
    /// Waits first and notes afterwards, so starting it logs nothing. The same wait object is
    /// yielded in every round, and null waits one frame.
    /// </summary>
    public System.Collections.IEnumerator Tick(object wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            Note("Tick");
        }
    }
}
