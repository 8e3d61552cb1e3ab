using System.Collections;

namespace Snowline.Engine;

/// <summary>
/// Base of everything that lives on a scene object. The engine calls, in this order:
/// <c>Awake</c> once when the object is first active; <c>OnEnable</c> each time the component
/// becomes active and enabled; <c>Start</c> once, before its first frame; then every fixed step
/// <c>FixedUpdate</c> and the contact callbacks, every frame <c>Update</c> and <c>LateUpdate</c>;
/// <c>OnDisable</c> when it is switched off; <c>OnDestroy</c> once at the end.
/// Only overridden callbacks cost anything: the world skips the rest.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    GameObject gameObject = null!;
    Transform transform = null!;

    public GameObject GameObject
    {
        get => gameObject;
        internal set { gameObject = value; transform = value.Transform; }
    }
    // Kept beside the object: the hottest read of the engine, one step shorter.
    public Transform Transform => transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;
    internal bool Processed;      // handed to the lifecycle by a creation flush
    internal bool DestroyRequested;
    internal long CreationIndex;
    internal CallbackMask Callbacks;
    internal IComponentSystem[] Systems = [];
    // Told of its own transform's moves (see Transform.HearMoves): a static collider or renderer.
    internal bool HearsMoves;
    internal virtual void TransformMoved() { }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Switching a component off stops its frame callbacks; its delayed calls still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // Lifecycle callbacks.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // Contact callbacks (see Physics for the rules).
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }


    // The engine calls the callbacks through these, so overrides stay plain protected ones.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision other) => OnCollisionEnter(other);
    internal void RunOnCollisionStay(Collision other) => OnCollisionStay(other);
    internal void RunOnCollisionExit(Collision other) => OnCollisionExit(other);

    /// <summary>
    /// Asks for a call of the named operation of this component after <paramref name="seconds"/>
    /// of engine (scaled) time. Pending calls are never cancelled; they run even when the object is
    /// switched off, and are dropped only when the component is destroyed (e.g. its scene unloads).
    /// </summary>
    public void Invoke(string operation, float seconds) => World.Invocations.Schedule(this, Operation.Resolve(this, operation), null, seconds);

    /// <summary>The same, passing one argument (bool, int, float or string) to the operation.</summary>
    public void Invoke(string operation, float seconds, object argument)
        => World.Invocations.Schedule(this, Operation.Resolve(GetType(), operation, withArgument: true), argument, seconds);

    /// <summary>Whether a delayed call of this component (of the named operation, when given) is pending.</summary>
    public bool IsInvoking(string? operation = null) => World.Invocations.IsPending(this, operation);

    /// <summary>Starts a timed routine; its first part runs at once, up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Routine routine) => routine.Stop();
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Trigger = 8,
    Collision = 16,
}
