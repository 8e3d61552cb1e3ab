using System.Runtime.InteropServices;

namespace Snowline.Engine;

/// <summary>
/// The render components of one world (renderers, particle emitters, world labels, cameras,
/// lights) in creation order, kept up as components are created and destroyed, so a renderer
/// reads them each frame without walking every object and without allocating. Switched-off ones
/// stay listed: the renderer decides what an inactive component means. Destroyed ones are swept
/// out in batches once they are a good part of a list, whether anything reads it or not, so a
/// destruction costs the same in any size of scene and a run that never draws keeps no garbage;
/// until then a reader skips them as it skips switched-off ones (<see cref="Component.IsActiveAndEnabled"/>).
/// <para>
/// Static renderers are not meant to be polled: once a batcher asks for it
/// (<see cref="TrackStaticChanges"/>), every static renderer that changed (a property, its
/// transform or an ancestor's, its activity, its destruction, its static flag itself) is listed
/// once in <see cref="StaticChanges"/> until the batcher has read them.
/// </para>
/// </summary>
public sealed class RenderRegistry : IComponentSystem
{
    readonly SweptList<MeshRenderer> meshRenderers = new();
    readonly SweptList<MeshRenderer> dynamicRenderers = new();
    readonly SweptList<ParticleEmitter> emitters = new();
    readonly SweptList<WorldText> texts = new();
    readonly SweptList<Camera> cameras = new();
    readonly SweptList<Light> lights = new();
    readonly List<MeshRenderer> staticChanges = new();
    bool trackingStatic;

    public ReadOnlySpan<MeshRenderer> MeshRenderers => meshRenderers.Span;
    /// <summary>The renderers not marked static, in creation order: the ones drawn one by one.</summary>
    public ReadOnlySpan<MeshRenderer> DynamicMeshRenderers => dynamicRenderers.Span;
    public ReadOnlySpan<ParticleEmitter> ParticleEmitters => emitters.Span;
    public ReadOnlySpan<WorldText> WorldTexts => texts.Span;
    public ReadOnlySpan<Camera> Cameras => cameras.Span;
    public ReadOnlySpan<Light> Lights => lights.Span;

    bool IComponentSystem.Keeps(Type type)
        => typeof(MeshRenderer).IsAssignableFrom(type) || typeof(ParticleEmitter).IsAssignableFrom(type)
        || typeof(WorldText).IsAssignableFrom(type) || typeof(Camera).IsAssignableFrom(type) || typeof(Light).IsAssignableFrom(type);

    void IComponentSystem.Added(Component c) => Add(c);
    void IComponentSystem.Removed(Component c) => Removed(c);

    void IComponentSystem.EnabledFlagChanged(Component c)
    {
        if (c is MeshRenderer r) StaticChanged(r);
    }

    void IComponentSystem.ActivityChanged(Component c)
    {
        if (trackingStatic && c is MeshRenderer r) StaticChanged(r);
    }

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

    void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                meshRenderers.Add(r);
                if (r.Static) Queue(r);
                else dynamicRenderers.Add(r);
                HearMoves(r, r.Static);
                break;
            case ParticleEmitter e: emitters.Add(e); break;
            case WorldText t: texts.Add(t); break;
            case Camera cam: cameras.Add(cam); break;
            case Light l: lights.Add(l); break;
        }
    }

    void Removed(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                HearMoves(r, false);
                StaticChanged(r);
                meshRenderers.OneDied();
                if (!r.Static) dynamicRenderers.OneDied();
                break;
            case ParticleEmitter: emitters.OneDied(); break;
            case WorldText: texts.OneDied(); break;
            case Camera: cameras.OneDied(); break;
            case Light: lights.OneDied(); break;
        }
    }

    void IComponentSystem.SceneUnloaded()
    {
        meshRenderers.Sweep();
        dynamicRenderers.Sweep();
        emitters.Sweep();
        texts.Sweep();
        cameras.Sweep();
        lights.Sweep();
    }

    /// <summary>A static renderer changed in a way a batcher may need to redraw.</summary>
    internal void StaticChanged(MeshRenderer r)
    {
        if (r.Static) Queue(r);
    }

    /// <summary>A renderer became static or stopped being static: it moves between the batched and the one-by-one kind.</summary>
    internal void StaticFlagChanged(MeshRenderer r)
    {
        if (r.IsDestroyed) return;
        HearMoves(r, r.Static);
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

    // A moving car's wheels and body call nobody when they move.
    static void HearMoves(MeshRenderer r, bool hear) => r.Transform.HearMoves(r, hear);

    void Queue(MeshRenderer r)
    {
        if (!trackingStatic || r.ChangeQueued) return;
        r.ChangeQueued = true;
        staticChanges.Add(r);
    }

}
