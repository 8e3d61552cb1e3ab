/*
 * Checks the placed scenery of booted levels against the space that vehicles use. Boot builds a
 * world, and each test then compares points or boxes with what is drawn there. One test samples a
 * corridor along the level's route, one samples a grid over the town's paving, and one matches
 * colliders with renderers in both directions. OnTheWay exempts objects that belong on the route.
 * Offenders are gathered as text and asserted empty at the end, so one failure lists many of them.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>Every level of every mode, booted as a host boots it, with its route laid against everything drawn.</summary>
public class RouteClearanceTests
{
    public static TheoryData<string, int> AllLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in GameModes.All)
            foreach (var row in mode.Rows) data.Add(mode.Scene, row.Level);
        return data;
    }

    static World Boot(string scene, int level)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = scene, Level = level });
        world.Step(0.02);
        world.Step(0.02);
        return world;
    }

    /// <summary>The lines a player drives, walks or flies in this level, with how wide the way is either side.</summary>
    static List<(List<Vector3> Line, float Half)> Ways(World world, string scene, int level)
    {
        // The route's source depends on the scene. Wilderness trails are index pairs into Nodes,
        // each a separate two-point line, and the same set is used for every level there.
        // Helicopter levels join their rings in order. Other scenes read the route components from
        // the booted world, so Boot must have run first.
        var ways = new List<(List<Vector3>, float)>();
        if (scene == WildernessLevels.SceneName)
        {
            foreach (var (from, to) in WildernessMap.Trails)
                ways.Add(([WildernessMap.Nodes[from], WildernessMap.Nodes[to]], WildernessMap.TrailWidth / 2f));
            return ways;
        }
        if (scene == HelicopterLevels.SceneName)
        {
            // The null-forgiving operator relies on the level coming from this mode's own rows, as
            // AllLevels supplies it.
            var rings = HelicopterLevels.Mode.Row(level)!.Rings;
            ways.Add(([.. rings], 2f));
            return ways;
        }
        foreach (var r in world.FindObjectsOfType<LevelRoute>()) ways.Add(([.. r.line.Points], 3f));
        foreach (var leg in world.AllComponents<RouteLeg>()) ways.Add(([.. leg.line.Points], 3f));
        return ways;
    }

    /// <summary>
    /// Yields sample points one metre apart along each segment, at the left edge, middle and right
    /// edge, and at three heights. A 2.5 m segment gives s = 0, 1 and 2, so 3 x 3 x 3 = 27 points.
    /// The half width must be above zero, because it is also the step of the sideways loop.
    /// </summary>
    static IEnumerable<Vector3> Corridor(List<Vector3> line, float half, bool flight)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector3 a = line[i], b = line[i + 1];
            float length = Vector3.Distance(a, b);
            // The floor on the length keeps the division finite when two neighbouring points
            // coincide; such a segment then yields no samples.
            Vector3 dir = (b - a) / MathF.Max(length, 1e-4f);
            // Flattening the direction keeps the sideways vector level on slopes. On a vertical
            // segment the cross product is zero, and the tiny X offset gives Normalize something
            // to work with, so the side becomes +X.
            Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir with { Y = 0f }) + new Vector3(1e-6f, 0f, 0f));
            for (float s = 0f; s < length; s += 1f)
            for (float across = -half; across <= half + 1e-3f; across += half)
            foreach (float up in flight ? new[] { -1.5f, 0f, 1.5f } : new[] { 0.3f, 1.5f, 3f })
            {
                // In flight the heights are offsets around the line itself. On the ground the
                // line's own Y is dropped and heights are measured up from TownMap.GroundY.
                Vector3 p = a + dir * s + side * across;
                yield return flight ? p + Vector3.UnitY * up : p with { Y = TownMap.GroundY + up };
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void No_decoration_stands_on_the_way_of_a_level(string scene, int level)
    {
        var world = Boot(scene, level);
        var drawn = new DrawnScene(world, r => !OnTheWay(r));
        bool flight = scene == HelicopterLevels.SceneName;
        // Positions are rounded to whole metres in the text, so neighbouring hits on one object
        // collapse into a single entry of the set.
        var found = new SortedSet<string>();
        foreach (var (line, half) in Ways(world, scene, level))
            foreach (var p in Corridor(line, half, flight))
                if (drawn.Holding(p) is { } r) found.Add($"{Path(r.GameObject)} at {p.X:F0},{p.Y:F0},{p.Z:F0}");
        Assert.True(found.Count == 0, string.Join("\n", found.Take(40)));
    }

    public static TheoryData<string, int> TownLevels()
    {
        // Filters AllLevels down to the scenes checked against TownMap.Paving; the wilderness is
        // left out, while helicopter levels stay in.
        var data = new TheoryData<string, int>();
        foreach (var (scene, level) in AllLevels().Select(row => ((string)row[0], (int)row[1])))
            if (scene != WildernessLevels.SceneName) data.Add(scene, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(TownLevels))]
    public void No_decoration_stands_on_a_street_or_a_crossing(string scene, int level)
    {
        var world = Boot(scene, level);
        var drawn = new DrawnScene(world, r => !OnTheWay(r));
        var found = new SortedSet<string>();
        // The paving corners are two-dimensional, so their Y is the world's Z. Sampling starts
        // 0.25 m inside the edge: a strip from 0 to 4 is probed at 0.25, 1.75 and 3.25.
        foreach (var (min, max) in TownMap.Paving)
            for (float x = min.X + 0.25f; x < max.X; x += 1.5f)
            for (float z = min.Y + 0.25f; z < max.Y; z += 1.5f)
            foreach (float up in new[] { 0.3f, 1.5f, 3f, 4.5f })
                if (drawn.Holding(new Vector3(x, TownMap.GroundY + up, z)) is { } r) found.Add($"{Path(r.GameObject)} at {x:F0},{up:F0},{z:F0}");
        Assert.True(found.Count == 0, string.Join("\n", found.Take(40)));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Whatever_a_vehicle_can_touch_is_solid_where_it_is_drawn_and_nothing_solid_is_invisible(string scene, int level)
    {
        var world = Boot(scene, level);
        float reach = scene == WildernessLevels.SceneName ? WildernessMap.HalfLength : TownMap.BoundaryHalfSize;
        // Triggers, disabled colliders and view blockers stop nothing a player should see, so they
        // count as solid in neither direction of the check.
        var solids = world.AllComponents<Collider>()
            .Where(c => !c.IsTrigger && c.IsActiveAndEnabled && c.GameObject.Layer != Snowline.Platform.Sight.ViewBlockerLayer).ToList();
        var unsolid = new SortedSet<string>();
        foreach (var r in world.AllComponents<MeshRenderer>())
        {
            if (!r.Visible || !r.GameObject.ActiveInHierarchy || OnTheWay(r) || r.GameObject.Layer == Snowline.Platform.Sight.ViewBlockerLayer) continue;
            var shape = new DrawnShape(r);
            var b = shape.Bounds;
            // Within a vehicle's reach: standing up from the ground, low enough to be met, inside the walls.
            if (shape.IsFlat || b.Min.Y > TownMap.GroundY + 1.5f || b.Max.Y < TownMap.GroundY + 0.3f) continue;
            if (MathF.Abs(b.Center.X) > reach || MathF.Abs(b.Center.Z) > reach) continue;
            // Each corner moves 30% of the way to the centre, so a side from 0 to 10 becomes 1.5
            // to 8.5. A collider that only grazes the edge of the drawn shape therefore does not
            // make it solid.
            var core = new Bounds(Vector3.Lerp(b.Min, b.Center, 0.3f), Vector3.Lerp(b.Max, b.Center, 0.3f));
            if (!solids.Any(c => c.Bounds.Intersects(core))) unsolid.Add($"{Path(r.GameObject)} at {b.Center.X:F0},{b.Center.Z:F0}");
        }
        // This scene takes in every renderer, unlike the other tests: snow or an objective is
        // still something visible that can account for a collider.
        var drawn = new DrawnScene(world, r => true);
        var invisible = new SortedSet<string>();
        foreach (var c in solids)
        {
            // Objects named exactly "Wall" may be solid without being drawn, and anything under a
            // Rigidbody is skipped because it can move.
            if (c.GameObject.Name is "Wall" || c.GetComponentInParent<Rigidbody>() != null) continue;
            var b = c.Bounds;
            var core = new Bounds(Vector3.Lerp(b.Min, b.Center, 0.3f), Vector3.Lerp(b.Max, b.Center, 0.3f));
            // A collider passes if something is drawn near its core or if its own object carries a
            // mesh renderer.
            if (!drawn.Near(core).Any() && !world.AllComponents<MeshRenderer>().Any(r => r.GameObject == c.GameObject))
                invisible.Add($"{Path(c.GameObject)} at {b.Center.X:F0},{b.Center.Z:F0}");
        }
        Assert.True(unsolid.Count == 0 && invisible.Count == 0,
            "drawn, not solid:\n" + string.Join("\n", unsolid.Take(30)) + "\nsolid, not drawn:\n" + string.Join("\n", invisible.Take(30)));
    }

    // What a level puts on its way on purpose: snow to plough, what moves (the player, traffic,
    // animals) and the objectives the way leads to.
    static bool OnTheWay(MeshRenderer r)
        => r.GameObject.Tag == "snow" || r.GetComponentInParent<SnowField>() != null || r.GetComponentInParent<Rigidbody>() != null
        || r.GetComponentInParent<WolfHawl>() != null || r.GetComponentInParent<DestinationPoint>() != null
        || r.GetComponentInParent<GarbageStop>() != null || r.GetComponentInParent<Checkpoint>() != null;

    static string Path(GameObject o)
    {
        // Names are collected from the object up to its root, then reversed to read root first, as
        // in "Town/Block/Bench".
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
