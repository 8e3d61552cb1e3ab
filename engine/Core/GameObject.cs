namespace Snowline.Engine;

/// <summary>
/// A named, tagged node of the scene: a transform, a list of components and an active flag.
/// An object is active in the hierarchy when it and all its ancestors are switched on.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    string tag = "Untagged";
    bool activeSelf = true;
    bool activeInHierarchy = true;

    /// <summary>Creates an object in the current world (the one being built or stepped).</summary>
    public GameObject(string name, Transform? parent = null) : this(World.Current, name, parent) { }

    public GameObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public World World { get; }
    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            name = value;
            Transform.HierarchyChanged();
        }
    }
    string name = "";
    public Transform Transform { get; }
    /// <summary>The physics layer (0-31) that ray cast masks and the world's layer matrix read.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            World.Physics.LayerChanged(this);
        }
    }
    int layer;
    internal long CreationIndex;

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            string old = tag;
            tag = value;
            World.Retag(this, old);
        }
    }

    public bool CompareTag(string other) => tag == other;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// A picture only (a ghost of an earlier run): it reads the simulation and never feeds it, so
    /// the state hash leaves it out and a run hashes the same with it shown or not. Set it on
    /// every object of the picture, and give them no collider or body.
    /// </summary>
    public bool PictureOnly { get; set; }

    /// <summary>Objects marked to survive are kept when another scene loads (always a root object).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public void DontDestroyOnLoad()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SurvivesSceneLoad = true;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object on or off; components get their enable/disable calls at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        bool parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? true;
        World.UpdateHierarchyActivity(this, parentActive && activeSelf);
    }

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal void OnParentChanged()
    {
        World.ParentChanged(this); // colliders below may now move with another body, a panel lays out anew
        bool parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? true;
        World.UpdateHierarchyActivity(this, parentActive && activeSelf);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}."));
        Attach(component);
        return component;
    }

    void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.GameObject = this;
        components.Add(component);
        World.RegisterComponent(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
        => components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>On this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>On this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, includeInactive, result);
        return result.ToArray();
    }

    static void Collect<T>(GameObject o, bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        foreach (var c in o.components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        foreach (var child in o.Transform.Children) Collect(child.GameObject, includeInactive, result);
    }

    public override string ToString() => $"GameObject({Name})";
}
