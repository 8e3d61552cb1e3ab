namespace Snowline.Engine;

/// <summary>
/// A subsystem that keeps track of some kinds of component: physics its colliders and bodies,
/// the render registry its renderers, audio its sources, the UI its canvases. It registers
/// itself with the world (<see cref="World.AddSystem"/>) and names the types it keeps; the world
/// then hands it exactly those components as they come, switch on and off, and go, so the world
/// itself never asks what a component is. Every call has an empty default: a system implements
/// what it needs.
/// </summary>
public interface IComponentSystem
{
    /// <summary>Whether components of this type (asked once per type) belong to this system.</summary>
    bool Keeps(Type componentType);

    /// <summary>A new component, at creation (before its object's first callbacks).</summary>
    void Added(Component c) { }

    /// <summary>Its enable call is about to run: the component is on and its object active.</summary>
    void Enabling(Component c) { }

    /// <summary>Its disable call is about to run (switched off, its object switched off, or destroyed).</summary>
    void Disabling(Component c) { }

    /// <summary>Its <see cref="Component.Enabled"/> flag changed, whether or not its object is active.</summary>
    void EnabledFlagChanged(Component c) { }

    /// <summary>Its object became active or inactive in the hierarchy.</summary>
    void ActivityChanged(Component c) { }

    /// <summary>It is destroyed (after its disable call, before its destroy call).</summary>
    void Removed(Component c) { }

    /// <summary>A scene's objects have just been destroyed: let go of every destroyed component now.</summary>
    void SceneUnloaded() { }
}
