using System.Runtime.InteropServices;

namespace Snowline.Engine;

/// <summary>
/// The render components of one world (renderers, particle emitters, world labels, cameras,
/// lights) in creation order, kept up as components are created and destroyed, so a renderer
/// reads them each frame without walking every object and without allocating. Switched-off ones
/// stay listed: the renderer decides what an inactive component means.
/// <para>
/// Static renderers are not meant to be polled: once a batcher asks for it
/// (<see cref="TrackStaticChanges"/>), every static renderer that changed (a property, its
/// transform or an ancestor's, its activity, its destruction, its static flag itself) is listed
/// once in <see cref="StaticChanges"/> until the batcher has read them.
/// </para>
/// </summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> meshRenderers = new();
    readonly List<MeshRenderer> dynamicRenderers = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly List<WorldText> texts = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly List<MeshRenderer> staticChanges = new();
    bool trackingStatic;
    // Destroyed components are dropped in one pass at the next read, not one list search each.
    bool hasDestroyed;

    public ReadOnlySpan<MeshRenderer> MeshRenderers => Live(meshRenderers);
    /// <summary>The renderers not marked static, in creation order: the ones drawn one by one.</summary>
    public ReadOnlySpan<MeshRenderer> DynamicMeshRenderers => Live(dynamicRenderers);
    public ReadOnlySpan<ParticleEmitter> ParticleEmitters => Live(emitters);
    public ReadOnlySpan<WorldText> WorldTexts => Live(texts);
    public ReadOnlySpan<Camera> Cameras => Live(cameras);
    public ReadOnlySpan<Light> Lights => Live(lights);

    /// <summary>
    /// Static renderers changed since the last <see cref="ClearStaticChanges"/>, each once, in the
    /// order of their first change; destroyed ones included (so a batcher can drop them).
    /// </summary>
    public ReadOnlySpan<MeshRenderer> StaticChanges => CollectionsMarshal.AsSpan(staticChanges);

    /// <summary>Starts listing static changes (nobody pays for the list until a batcher wants it).</summary>
    public void TrackStaticChanges() => trackingStatic = true;

    /// <summary>Stops listing static changes and forgets those listed.</summary>
    public void StopTrackingStaticChanges()
    {
        ClearStaticChanges();
        trackingStatic = false;
    }

    /// <summary>Marks the listed changes as read.</summary>
    public void ClearStaticChanges()
    {
        foreach (var r in staticChanges) r.ChangeQueued = false;
        staticChanges.Clear();
    }

    /// <summary>Called by the world for every new component.</summary>
    internal void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                meshRenderers.Add(r);
                if (r.Static) Queue(r);
                else dynamicRenderers.Add(r);
                r.Transform.Moved += r.MovedHandler;
                break;
            case ParticleEmitter e: emitters.Add(e); break;
            case WorldText t: texts.Add(t); break;
            case Camera cam: cameras.Add(cam); break;
            case Light l: lights.Add(l); break;
        }
    }

    /// <summary>Called by the world when a component is destroyed.</summary>
    internal void Removed(Component c)
    {
        if (c is MeshRenderer r)
        {
            r.Transform.Moved -= r.MovedHandler;
            StaticChanged(r);
        }
        if (c is MeshRenderer or ParticleEmitter or WorldText or Camera or Light) hasDestroyed = true;
    }

    /// <summary>A static renderer changed in a way a batcher may need to redraw.</summary>
    internal void StaticChanged(MeshRenderer r)
    {
        if (r.Static) Queue(r);
    }

    /// <summary>Called when objects became active or inactive in the hierarchy.</summary>
    internal void ActivityChanged(List<GameObject> objects)
    {
        if (!trackingStatic) return;
        foreach (var o in objects)
        foreach (var c in o.components)
            if (c is MeshRenderer r) StaticChanged(r);
    }

    /// <summary>A renderer became static or stopped being static: it moves between the batched and the one-by-one kind.</summary>
    internal void StaticFlagChanged(MeshRenderer r)
    {
        if (r.IsDestroyed) return;
        if (r.Static)
        {
            int at = dynamicRenderers.LastIndexOf(r);
            if (at >= 0) dynamicRenderers.RemoveAt(at);
        }
        else
        {
            // Back in creation order among the others.
            int at = dynamicRenderers.Count;
            while (at > 0 && dynamicRenderers[at - 1].CreationIndex > r.CreationIndex) at--;
            dynamicRenderers.Insert(at, r);
        }
        Queue(r);
    }

    void Queue(MeshRenderer r)
    {
        if (!trackingStatic || r.ChangeQueued) return;
        r.ChangeQueued = true;
        staticChanges.Add(r);
    }

    ReadOnlySpan<T> Live<T>(List<T> list) where T : Component
    {
        if (hasDestroyed)
        {
            hasDestroyed = false;
            meshRenderers.RemoveAll(IsDestroyed);
            dynamicRenderers.RemoveAll(IsDestroyed);
            emitters.RemoveAll(IsDestroyed);
            texts.RemoveAll(IsDestroyed);
            cameras.RemoveAll(IsDestroyed);
            lights.RemoveAll(IsDestroyed);
        }
        return CollectionsMarshal.AsSpan(list);
    }

    static bool IsDestroyed(Component c) => c.IsDestroyed;
}

public sealed partial class World
{
    /// <summary>The render components of this world, for the desktop's renderer.</summary>
    public RenderRegistry Rendering { get; } = new();
}
