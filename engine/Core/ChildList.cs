using System.Collections;

namespace Snowline.Engine;

/// <summary>
/// A transform's children in the order they came. Taking one out moves whichever side of it is
/// shorter, so a field of snow whose pieces go from the front keeps its order without shifting
/// thousands of the rest each time. Its enumerator is a struct: walking it allocates nothing.
/// </summary>
public sealed class ChildList : IReadOnlyList<Transform>
{
    Transform?[] items = [];
    int start, count;   // the children are items[start .. start + count)

    public int Count => count;

    public Transform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[start + index]!;
        }
    }

    internal void Add(Transform t)
    {
        if (start + count == items.Length)
        {
            // Room at the front left by removals is taken back before the array grows.
            var into = count * 2 < items.Length ? items : new Transform?[Math.Max(4, items.Length * 2)];
            Array.Copy(items, start, into, 0, count);
            if (into == items) Array.Clear(items, count, start);
            else items = into;
            start = 0;
        }
        items[start + count++] = t;
    }

    internal bool Remove(Transform t)
    {
        int at = Array.IndexOf(items, t, start, count) - start;
        if (at < 0) return false;
        if (at < count / 2)
        {
            Array.Copy(items, start, items, start + 1, at);
            items[start++] = null;
        }
        else
        {
            Array.Copy(items, start + at + 1, items, start + at, count - at - 1);
            items[start + count - 1] = null;
        }
        if (--count == 0) start = 0;
        return true;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(ChildList list) : IEnumerator<Transform>
    {
        int i = -1;

        public readonly Transform Current => list.items[list.start + i]!;
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++i < list.count;
        public void Reset() => i = -1;
        public readonly void Dispose() { }
    }
}
