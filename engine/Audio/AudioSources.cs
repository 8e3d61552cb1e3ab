namespace Snowline.Engine;

/// <summary>
/// The audio sources of one world, live ones only, so a backend or a setting (a volume) can
/// reach every source without walking the scene. Order is not kept: nothing depends on it.
/// </summary>
public sealed class AudioSources : IComponentSystem
{
    readonly List<AudioSource> sources = new();

    public ReadOnlySpan<AudioSource> All => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sources);

    bool IComponentSystem.Keeps(Type type) => type == typeof(AudioSource);

    void IComponentSystem.Added(Component c)
    {
        var s = (AudioSource)c;
        s.RegistryIndex = sources.Count;
        sources.Add(s);
    }

    void IComponentSystem.Removed(Component c)
    {
        // The last one takes its place: a destruction costs the same however many sources there are.
        var s = (AudioSource)c;
        int at = s.RegistryIndex, last = sources.Count - 1;
        if (at < 0 || at > last || sources[at] != s) return;
        sources[at] = sources[last];
        sources[at].RegistryIndex = at;
        sources.RemoveAt(last);
        s.RegistryIndex = -1;
    }
}
