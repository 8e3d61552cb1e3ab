using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The shapes drawn in a world (those active and visible when asked), kept in a grid of 16 m
/// columns so a point or a short line of sight reads only its neighbours. The caller says which
/// renderers count (<paramref name="counts"/>): the ground, snow, markers and the player's own
/// parts are usually left out.
/// </summary>
public sealed class DrawnScene
{
    const float Cell = 16f;
    readonly Dictionary<(int, int), List<int>> grid = new();
    readonly List<DrawnShape> shapes = new();
    readonly List<int> moving = new();
    readonly Func<MeshRenderer, bool> counts;
    int stamp;
    int[] seen = [];

    public DrawnScene(World world, Func<MeshRenderer, bool> counts)
    {
        this.counts = counts;
        foreach (var r in world.AllComponents<MeshRenderer>())
        {
            // Switched-off renderers are kept: a level's group switches on after the build.
            if (!counts(r)) continue;
            var s = new DrawnShape(r);
            if (s.IsFlat) continue;
            int index = shapes.Count;
            shapes.Add(s);
            if (!r.Static) { moving.Add(index); continue; }
            foreach (var key in Cells(s.Bounds)) Add(key, index);
        }
        seen = new int[shapes.Count];
    }

    public IReadOnlyList<DrawnShape> Shapes => shapes;

    /// <summary>Moves the shapes of renderers that are not static to where they are now.</summary>
    public void Refresh()
    {
        foreach (int i in moving) shapes[i] = new DrawnShape(shapes[i].Renderer);
    }

    void Add((int, int) key, int index)
    {
        if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>();
        list.Add(index);
    }

    static IEnumerable<(int, int)> Cells(Bounds b)
    {
        for (int x = (int)MathF.Floor(b.Min.X / Cell); x <= (int)MathF.Floor(b.Max.X / Cell); x++)
        for (int z = (int)MathF.Floor(b.Min.Z / Cell); z <= (int)MathF.Floor(b.Max.Z / Cell); z++)
            yield return (x, z);
    }

    /// <summary>Every counted shape whose bounds meet <paramref name="area"/>, each once.</summary>
    public IEnumerable<DrawnShape> Near(Bounds area)
    {
        if (++stamp == int.MaxValue) { Array.Clear(seen); stamp = 1; }
        foreach (var key in Cells(area))
        {
            if (!grid.TryGetValue(key, out var list)) continue;
            foreach (int i in list)
            {
                if (seen[i] == stamp) continue;
                seen[i] = stamp;
                var s = shapes[i];
                if (s.Bounds.Intersects(area) && Shown(s.Renderer)) yield return s;
            }
        }
        foreach (int i in moving)
        {
            var s = shapes[i];
            if (s.Bounds.Intersects(area) && Shown(s.Renderer)) yield return s;
        }
    }

    static bool Shown(MeshRenderer r) => r.Visible && r.Enabled && !r.GameObject.IsDestroyed && r.GameObject.ActiveInHierarchy;

    /// <summary>The first counted shape that holds <paramref name="point"/>, if any.</summary>
    public MeshRenderer? Holding(Vector3 point)
    {
        foreach (var s in Near(new Bounds(point, point)))
            if (s.Contains(point)) return s.Renderer;
        return null;
    }

    /// <summary>Whether a counted shape stands between the two points.</summary>
    public bool Blocked(Vector3 from, Vector3 to) => Blocker(from, to) != null;

    /// <summary>A counted shape that stands between the two points, if any.</summary>
    public MeshRenderer? Blocker(Vector3 from, Vector3 to)
    {
        var area = new Bounds(Vector3.Min(from, to), Vector3.Max(from, to));
        foreach (var s in Near(area))
            if (s.Blocks(from, to)) return s.Renderer;
        return null;
    }
}
