using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Turn signs at the forest's trail junctions, as the town has at its crossings: one stands, off
/// the trail on the outside of the turn, at each junction where the way to the current objective
/// turns, and the others are put away. They change only when the way does.
/// </summary>
public sealed class TrailSigns : Component
{
    /// <summary>The way to the current objective (the HUD guide's), or null.</summary>
    public Func<RouteLine?> way = () => null;

    /// <summary>A sign for every turn a way can take at a junction: where, coming from and going to.</summary>
    public readonly List<(Vector3 Junction, Vector3 In, Vector3 Out, GameObject Sign)> signs = new();

    RouteLine? shown;
    bool laid;

    /// <summary>Builds a sign for each turn at each junction of the trails, all put away.</summary>
    public static TrailSigns Build(World world, Transform parent)
    {
        var o = new GameObject(world, "Trail Signs", parent);
        var trailSigns = o.AddComponent<TrailSigns>();
        foreach (var (name, junction) in WildernessMap.Nodes)
        {
            var ends = WildernessMap.Trails.Where(t => t.From == name || t.To == name)
                .Select(t => WildernessMap.Nodes[t.From == name ? t.To : t.From]).ToList();
            foreach (var from in ends)
            foreach (var to in ends)
            {
                if (from == to) continue;
                Vector3 into = Vector3.Normalize(junction - from), outOf = Vector3.Normalize(to - junction);
                foreach (var sign in LevelContent.TurnSigns(world, o.Transform, [(junction, into, outOf)], WildernessMap.TrailWidth / 2f))
                {
                    sign.SetActive(false);
                    trailSigns.signs.Add((junction, into, outOf, sign));
                }
            }
        }
        return trailSigns;
    }

    protected override void LateUpdate()
    {
        var line = way();
        if (laid && ReferenceEquals(line, shown)) return;
        laid = true;
        shown = line;
        foreach (var entry in signs) entry.Sign.SetActive(line != null && Turns(line, entry));
    }

    static bool Turns(RouteLine line, (Vector3 Junction, Vector3 In, Vector3 Out, GameObject Sign) entry)
    {
        var p = line.Points;
        for (int i = 1; i + 1 < p.Count; i++)
        {
            if (Vector3.DistanceSquared(p[i] with { Y = 0f }, entry.Junction with { Y = 0f }) > 0.25f) continue;
            Vector3 into = p[i] - p[i - 1], outOf = p[i + 1] - p[i];
            if (into.LengthSquared() < 1e-4f || outOf.LengthSquared() < 1e-4f) continue;
            if (Vector3.Dot(Vector3.Normalize(into with { Y = 0f }), entry.In) > 0.9f && Vector3.Dot(Vector3.Normalize(outOf with { Y = 0f }), entry.Out) > 0.9f)
                return true;
        }
        return false;
    }
}
