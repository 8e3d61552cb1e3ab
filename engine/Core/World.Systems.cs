namespace Snowline.Engine;

public sealed partial class World
{
    readonly List<IComponentSystem> systems = new();
    readonly List<IHierarchyListener> hierarchyListeners = new();
    readonly Dictionary<Type, IComponentSystem[]> systemsByType = new();

    /// <summary>
    /// Registers a subsystem. Components created from now on that it keeps are handed to it;
    /// add systems before the components they keep.
    /// </summary>
    public void AddSystem(IComponentSystem system)
    {
        systems.Add(system);
        if (system is IHierarchyListener h) hierarchyListeners.Add(h);
        systemsByType.Clear();
    }

    IComponentSystem[] SystemsFor(Type type)
    {
        if (systemsByType.TryGetValue(type, out var found)) return found;
        var list = new List<IComponentSystem>();
        foreach (var s in systems) if (s.Keeps(type)) list.Add(s);
        return systemsByType[type] = list.ToArray();
    }

    internal void ParentChanged(GameObject root)
    {
        foreach (var h in hierarchyListeners) h.HierarchyChanged(root);
    }
}
