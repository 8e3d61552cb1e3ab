using System.Runtime.InteropServices;

namespace Snowline.Engine;

/// <summary>
/// Components in creation order, destroyed ones left in place until they make up a quarter of
/// the list; then one sweep removes them all, so each destruction costs a constant share of it.
/// </summary>
internal sealed class SweptList<T> where T : Component
{
    const int Slack = 64;
    readonly List<T> items = new();
    int dead;

    public ReadOnlySpan<T> Span => CollectionsMarshal.AsSpan(items);
    public int Count => items.Count;

    public void Add(T item) => items.Add(item);
    public void Insert(int index, T item) => items.Insert(index, item);
    public void RemoveAt(int index) => items.RemoveAt(index);
    public int LastIndexOf(T item) => items.LastIndexOf(item);
    public T this[int index] => items[index];

    /// <summary>One of the listed components was destroyed.</summary>
    public void OneDied()
    {
        if (++dead > Slack + items.Count / 4) Sweep();
    }

    /// <summary>Drops every destroyed component now.</summary>
    public void Sweep()
    {
        if (dead == 0) return;
        dead = 0;
        items.RemoveAll(static c => c.IsDestroyed);
    }
}
