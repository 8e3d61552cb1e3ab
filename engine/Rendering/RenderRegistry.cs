using System.Runtime.InteropServices;

namespace Snowline.Engine;

/// <summary>
/// The render components of one world (renderers, particle emitters, world labels, cameras,
/// lights) in creation order, kept up as components are created and destroyed, so a renderer
/// reads them each frame without walking every object and without allocating. Switched-off ones
/// stay listed: the renderer decides what an inactive component means.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> meshRenderers = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly List<WorldText> texts = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    // Destroyed components are dropped in one pass at the next read, not one list search each.
    bool hasDestroyed;

    public ReadOnlySpan<MeshRenderer> MeshRenderers => Live(meshRenderers);
    public ReadOnlySpan<ParticleEmitter> ParticleEmitters => Live(emitters);
    public ReadOnlySpan<WorldText> WorldTexts => Live(texts);
    public ReadOnlySpan<Camera> Cameras => Live(cameras);
    public ReadOnlySpan<Light> Lights => Live(lights);

    /// <summary>Called by the world for every new component.</summary>
    internal void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: meshRenderers.Add(r); break;
            case ParticleEmitter e: emitters.Add(e); break;
            case WorldText t: texts.Add(t); break;
            case Camera cam: cameras.Add(cam); break;
            case Light l: lights.Add(l); break;
        }
    }

    /// <summary>Called by the world when a component is destroyed.</summary>
    internal void Removed(Component c)
    {
        if (c is MeshRenderer or ParticleEmitter or WorldText or Camera or Light) hasDestroyed = true;
    }

    ReadOnlySpan<T> Live<T>(List<T> list) where T : Component
    {
        if (hasDestroyed)
        {
            hasDestroyed = false;
            meshRenderers.RemoveAll(IsDestroyed);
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
