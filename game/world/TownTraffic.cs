using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Builds the moving town from traffic paths (<see cref="TrafficPath"/>): cars, vans and buses
/// driving loops round blocks on their side of the street, a tram going there and back along a
/// street, and people on the pavements. Any scene of the town calls <see cref="Build"/>.
/// Loops are driven with their blocks on the right, so every turn is a right turn in the corner
/// of its crossing, and loops whose blocks do not overlap never share a lane or cross each
/// other's way; <see cref="Check"/> refuses paths that would (two cars each waiting in the
/// other's sensor would wait for ever).
/// </summary>
public static class TownTraffic
{
    /// <summary>Lane centre from the street's centre line, metres; the snow band stays inside ±2.</summary>
    public const float LaneOffset = 3.5f;
    /// <summary>Radius of a right turn in the corner of a crossing.</summary>
    public const float TurnRadius = 5.5f;
    /// <summary>The tram's ends stop this far from the crossings at the ends of its street.</summary>
    public const float TramEndGap = 17f;
    /// <summary>People walk this far in from the kerb.</summary>
    public const float PavementInset = 1.6f;
    /// <summary>Least room per vehicle on a loop, metres along it.</summary>
    public const float LeastSpacing = 30f;
    const float SensorLength = 4.5f;

    public enum Model { Car, Van, Bus, Tram }

    /// <summary>Outside measures of a kind of vehicle: width, height, length, wheel radius.</summary>
    public static (float Width, float Height, float Length, float Wheel) Measures(Model kind) => kind switch
    {
        Model.Van => (2.0f, 2.3f, 5.0f, 0.38f),
        Model.Bus => (2.5f, 3.0f, 9.0f, 0.5f),
        Model.Tram => (2.6f, 3.3f, 15f, 0.35f),
        _ => (1.8f, 1.5f, 4.2f, 0.34f),
    };

    static readonly Color[] Paints =
    [
        new(0.8f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.75f), new(0.92f, 0.92f, 0.9f), new(0.2f, 0.55f, 0.3f),
        new(0.95f, 0.75f, 0.15f), new(0.35f, 0.35f, 0.38f), new(0.55f, 0.2f, 0.55f), new(0.1f, 0.6f, 0.65f),
    ];
    static readonly Color[] Coats =
    [
        new(0.75f, 0.2f, 0.2f), new(0.2f, 0.3f, 0.6f), new(0.25f, 0.45f, 0.3f), new(0.85f, 0.6f, 0.15f), new(0.4f, 0.3f, 0.25f), new(0.6f, 0.6f, 0.65f),
    ];

    /// <summary>Everything on the paths, under one "Traffic" object (under <paramref name="parent"/> when given).</summary>
    public static TrafficRegistry Build(World world, IReadOnlyList<TrafficPath> paths, Transform? parent = null)
    {
        Check(paths);
        GameLayers.Apply(world.Physics);
        var root = new GameObject(world, "Traffic", parent);
        var registry = root.AddComponent<TrafficRegistry>();
        int loop = 0, people = 0, vehicle = 0;
        foreach (var p in paths)
        {
            switch (p.Kind)
            {
                case TrafficKind.Cars:
                {
                    var path = SplinePath.Create(world, $"Loop {loop}", LoopLane(p.Loop), closed: true, root.Transform);
                    var kinds = Enumerable.Range(0, p.Count).Select(k => KindFor(vehicle + k)).ToArray();
                    // One speed a loop, so that nobody catches up with the one ahead.
                    float speed = kinds.Contains(Model.Bus) ? 6.5f : kinds.Contains(Model.Van) ? 7.5f : 8f;
                    for (int k = 0; k < p.Count; k++, vehicle++)
                        Vehicle(world, root.Transform, registry, $"{kinds[k]} {vehicle + 1}", kinds[k], Paints[vehicle % Paints.Length],
                            path, path.Length * k / p.Count, speed, PathEnd.Loop);
                    loop++;
                    break;
                }
                case TrafficKind.Tram:
                {
                    var path = SplinePath.Create(world, "Tram Line", TramLane(p), closed: false, root.Transform);
                    registry.tram = Vehicle(world, root.Transform, registry, "Tram", Model.Tram, new Color(0.85f, 0.2f, 0.15f),
                        path, path.Length * 0.3f, 6f, PathEnd.PingPong);
                    break;
                }
                case TrafficKind.People:
                    for (int k = 0; k < p.Count; k++, people++)
                        Walker(world, root.Transform, registry, TownMap.BlockAt(p.Loop[0].C, p.Loop[0].R), k, people);
                    break;
            }
        }
        return registry;
    }

    /// <summary>A few cars circling a round road (the main menu's square), on the lane of radius <paramref name="radius"/>.</summary>
    public static TrafficRegistry Ring(World world, Vector3 centre, float radius, int count, float speed, bool clockwise = false)
    {
        GameLayers.Apply(world.Physics);
        var root = new GameObject(world, "Traffic");
        var registry = root.AddComponent<TrafficRegistry>();
        var points = new List<Vector3>();
        const int steps = 24;
        for (int i = 0; i < steps; i++)
        {
            float a = (clockwise ? i : -i) * MathF.Tau / steps;
            points.Add(centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius));
        }
        var path = SplinePath.Create(world, "Ring", points, closed: true, root.Transform);
        for (int k = 0; k < count; k++)
        {
            var kind = k % 3 == 2 ? Model.Van : Model.Car;
            Vehicle(world, root.Transform, registry, $"{kind} {k + 1}", kind, Paints[(k * 3 + 1) % Paints.Length], path, path.Length * k / count, speed, PathEnd.Loop);
        }
        return registry;
    }

    static Model KindFor(int index) => index % 7 == 4 ? Model.Bus : index % 3 == 1 ? Model.Van : Model.Car;

    // ------------------------------------------------------------------ paths

    /// <summary>
    /// Refuses paths that could jam for good or leave the town: loops that are not rectangles of
    /// crossings, loops whose blocks overlap (they would share lanes or cross each other), too
    /// many vehicles for a loop, a tram whose lane a loop uses or whose street a loop crosses, and
    /// people off the blocks.
    /// </summary>
    public static void Check(IReadOnlyList<TrafficPath> paths)
    {
        var blocks = new Dictionary<(int, int), int>();
        var loops = new List<(int Index, int C0, int R0, int C1, int R1)>();
        var trams = new List<(int Index, TrafficPath Path)>();
        for (int i = 0; i < paths.Count; i++)
        {
            var p = paths[i];
            if (p.Count < 1) throw new ArgumentException($"traffic path {i}: needs at least one {(p.Kind == TrafficKind.People ? "person" : "vehicle")}");
            foreach (var (c, r) in p.Loop)
                if (c < 0 || r < 0 || c >= TownMap.Lines || r >= TownMap.Lines)
                    throw new ArgumentException($"traffic path {i}: crossing ({c}, {r}) is outside the town");
            switch (p.Kind)
            {
                case TrafficKind.Cars:
                {
                    var (c0, r0, c1, r1) = Rectangle(p.Loop, i);
                    float length = LoopLength(c1 - c0, r1 - r0);
                    if (length / p.Count < LeastSpacing)
                        throw new ArgumentException($"traffic path {i}: {p.Count} vehicles on a loop of {length:F0} m leave less than {LeastSpacing} m each");
                    for (int c = c0; c < c1; c++)
                    for (int r = r0; r < r1; r++)
                        if (!blocks.TryAdd((c, r), i))
                            throw new ArgumentException($"traffic paths {blocks[(c, r)]} and {i} both go round block ({c}, {r}): they would share lanes and cross");
                    loops.Add((i, c0, r0, c1, r1));
                    break;
                }
                case TrafficKind.Tram:
                    if (p.Loop.Count != 2 || p.Loop[0].R != p.Loop[1].R || p.Loop[0].C == p.Loop[1].C)
                        throw new ArgumentException($"traffic path {i}: a tram runs along one street between two avenues");
                    if (p.Side is not (1 or -1)) throw new ArgumentException($"traffic path {i}: the tram's side is 1 or -1");
                    if (p.Count != 1) throw new ArgumentException($"traffic path {i}: one tram a line");
                    trams.Add((i, p));
                    break;
                case TrafficKind.People:
                    if (p.Loop.Count != 1 || p.Loop[0].C >= TownMap.Lines - 1 || p.Loop[0].R >= TownMap.Lines - 1)
                        throw new ArgumentException($"traffic path {i}: people walk round one block (column and row 0-{TownMap.Lines - 2})");
                    break;
            }
        }
        foreach (var (ti, tram) in trams)
        {
            int row = tram.Loop[0].R;
            int a0 = Math.Min(tram.Loop[0].C, tram.Loop[1].C), a1 = Math.Max(tram.Loop[0].C, tram.Loop[1].C);
            foreach (var (li, c0, r0, c1, r1) in loops)
            {
                // A loop drives the lane on its blocks' side: the north lane of its south street, the south lane of its north street.
                bool sameLane = (row == r0 && tram.Side > 0) || (row == r1 && tram.Side < 0);
                if (sameLane && Math.Max(c0, a0) < Math.Min(c1, a1))
                    throw new ArgumentException($"traffic path {li} drives in the tram's lane (path {ti})");
                foreach (int c in new[] { c0, c1 })
                    if (c > a0 && c < a1 && row > r0 && row < r1)
                        throw new ArgumentException($"traffic path {li} crosses the tram's street at avenue {c} (path {ti})");
            }
            foreach (var (oi, other) in trams)
                if (oi > ti && other.Loop[0].R == row && other.Side == tram.Side
                    && Math.Max(a0, Math.Min(other.Loop[0].C, other.Loop[1].C)) < Math.Min(a1, Math.Max(other.Loop[0].C, other.Loop[1].C)))
                    throw new ArgumentException($"traffic paths {ti} and {oi}: two trams on one track");
        }
    }

    // Corners in driving order (blocks on the right), as the rectangle's extent.
    static (int C0, int R0, int C1, int R1) Rectangle(IReadOnlyList<(int C, int R)> loop, int index)
    {
        var corners = Corners(loop);
        if (corners.Count != 4)
            throw new ArgumentException($"traffic path {index}: a loop goes round a rectangle of blocks (four corners, no left turn)");
        int c0 = corners.Min(c => c.C), c1 = corners.Max(c => c.C), r0 = corners.Min(c => c.R), r1 = corners.Max(c => c.R);
        if (c0 == c1 || r0 == r1) throw new ArgumentException($"traffic path {index}: a loop needs room between its streets");
        foreach (var (c, r) in corners)
            if ((c != c0 && c != c1) || (r != r0 && r != r1))
                throw new ArgumentException($"traffic path {index}: a loop goes round a rectangle of blocks (four corners, no left turn)");
        return (c0, r0, c1, r1);
    }

    // The turning crossings of a loop, in an order that turns right at each (or throws).
    static List<(int C, int R)> Corners(IReadOnlyList<(int C, int R)> loop)
    {
        var points = loop.ToList();
        if (points.Count > 1 && points[0] == points[^1]) points.RemoveAt(points.Count - 1);
        int n = points.Count;
        if (n < 4) return points;
        for (int i = 0; i < n; i++)
        {
            var (a, b) = (points[i], points[(i + 1) % n]);
            if ((a.C != b.C) == (a.R != b.R)) throw new ArgumentException($"crossings {a} and {b} of a loop are not on one street");
        }
        // Clockwise seen from above (x east, z north) is right turns all round.
        long area = 0;
        for (int i = 0; i < n; i++) area += (long)points[i].C * points[(i + 1) % n].R - (long)points[(i + 1) % n].C * points[i].R;
        if (area > 0) points.Reverse();
        var corners = new List<(int C, int R)>();
        for (int i = 0; i < n; i++)
        {
            var (prev, here, next) = (points[(i + n - 1) % n], points[i], points[(i + 1) % n]);
            int dc0 = Math.Sign(here.C - prev.C), dr0 = Math.Sign(here.R - prev.R);
            int dc1 = Math.Sign(next.C - here.C), dr1 = Math.Sign(next.R - here.R);
            if (dc0 == dc1 && dr0 == dr1) continue;
            // Right of a heading (dc, dr) is (dr, -dc).
            if (dc1 != dr0 || dr1 != -dc0) return [];
            corners.Add(here);
        }
        return corners;
    }

    static float LoopLength(int columns, int rows)
    {
        float w = columns * TownMap.Pitch - 2f * LaneOffset, h = rows * TownMap.Pitch - 2f * LaneOffset;
        return 2f * (w + h) - 8f * TurnRadius + 4f * MathF.PI / 2f * TurnRadius;
    }

    static Vector3 At((int C, int R) c) => new(TownMap.Line(c.C), TownMap.GroundY, TownMap.Line(c.R));
    static Vector3 RightOf(Vector3 d) => new(d.Z, 0f, -d.X);

    /// <summary>The lane a loop's vehicles drive: on the right of each street, a quarter circle in the corner of each crossing.</summary>
    public static List<Vector3> LoopLane(IReadOnlyList<(int C, int R)> loop)
    {
        var corners = Corners(loop).Select(At).ToList();
        if (corners.Count != 4) throw new ArgumentException("a loop goes round a rectangle of blocks");
        var points = new List<Vector3>();
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 dIn = Vector3.Normalize(corners[i] - corners[(i + n - 1) % n]);
            Vector3 dOut = Vector3.Normalize(corners[(i + 1) % n] - corners[i]);
            Vector3 corner = corners[i] + (RightOf(dIn) + RightOf(dOut)) * LaneOffset;
            Vector3 arcStart = corner - dIn * TurnRadius;
            Vector3 centre = arcStart + RightOf(dIn) * TurnRadius;
            for (int k = 0; k <= 4; k++)
            {
                float phi = k / 4f * MathF.PI / 2f;
                points.Add(centre - RightOf(dIn) * (TurnRadius * MathF.Cos(phi)) + dIn * (TurnRadius * MathF.Sin(phi)));
            }
            // Points along the straight keep the curve on it.
            Vector3 from = corner + dOut * TurnRadius;
            Vector3 nextCorner = corners[(i + 1) % n] + (RightOf(dOut) + RightOf(Vector3.Normalize(corners[(i + 2) % n] - corners[(i + 1) % n]))) * LaneOffset;
            Vector3 to = nextCorner - dOut * TurnRadius;
            float straight = Vector3.Distance(from, to);
            int pieces = Math.Max(1, (int)MathF.Ceiling(straight / 10f));
            for (int k = 1; k < pieces; k++) points.Add(Vector3.Lerp(from, to, k / (float)pieces));
        }
        return points;
    }

    /// <summary>The tram's track: along its street from west to east, in the lane on its side.</summary>
    public static List<Vector3> TramLane(TrafficPath tram)
    {
        int row = tram.Loop[0].R;
        int a0 = Math.Min(tram.Loop[0].C, tram.Loop[1].C), a1 = Math.Max(tram.Loop[0].C, tram.Loop[1].C);
        float z = TownMap.Line(row) + tram.Side * LaneOffset;
        return [new(TownMap.Line(a0) + TramEndGap, TownMap.GroundY, z), new(TownMap.Line(a1) - TramEndGap, TownMap.GroundY, z)];
    }

    /// <summary>Points round a block's pavement, clockwise from its south-west corner, <see cref="PavementInset"/> in from the kerb.</summary>
    public static List<Vector3> Pavement(Block block)
    {
        float x0 = block.Min.X + PavementInset, x1 = block.Max.X - PavementInset;
        float z0 = block.Min.Z + PavementInset, z1 = block.Max.Z - PavementInset;
        float y = TownMap.GroundY;
        return
        [
            new(x0, y, z0), new(x0, y, (z0 + z1) / 2f), new(x0, y, z1), new((x0 + x1) / 2f, y, z1),
            new(x1, y, z1), new(x1, y, (z0 + z1) / 2f), new(x1, y, z0), new((x0 + x1) / 2f, y, z0),
        ];
    }

    // ------------------------------------------------------------------ vehicles

    /// <summary>
    /// A traffic vehicle: its own object (tagged "Enemy") carries a kinematic body, the solid box,
    /// the shapes, the path follower and <see cref="Traffic"/>; its "Sensor" child is the trigger
    /// volume ahead, and two axles with their wheels spin as constant-motion components. Few
    /// objects a vehicle: every frame its whole subtree moves.
    /// </summary>
    public static Traffic Vehicle(World world, Transform parent, TrafficRegistry? registry, string name, Model kind, Color paint,
        SplinePath path, float startDistance, float speed, PathEnd end)
    {
        var (width, height, length, wheel) = Measures(kind);
        bool tram = kind == Model.Tram;
        var root = new GameObject(world, name, parent) { Tag = "Enemy", Layer = GameLayers.Traffic };
        var carrier = root.AddComponent<Rigidbody>();
        carrier.IsKinematic = true;
        carrier.UseGravity = false;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(width, height - 0.25f, length);
        hull.Center = new Vector3(0f, 0.25f + (height - 0.25f) / 2f, 0f);

        var sensorObject = new GameObject(world, "Sensor", root.Transform) { Layer = GameLayers.TrafficSensor };
        var sensor = sensorObject.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        // A long bus swings its nose wide in a corner: a shorter sensor keeps it off the oncoming lane.
        float sensorLength = kind == Model.Bus ? 3f : SensorLength;
        sensor.Size = new Vector3(width - 0.2f, 1.2f, sensorLength);
        // A hand's breadth clear of the body.
        float reach = length / 2f + 0.3f + sensorLength / 2f;
        sensor.Center = new Vector3(0f, 1.0f, reach);

        var follower = root.AddComponent<SplineFollower>();
        follower.Path = path;
        follower.Speed = speed;
        follower.End = end;
        follower.StartDistance = startDistance;
        follower.Acceleration = 2f;
        follower.CornerAcceleration = 2.2f;
        follower.TurnAlongPath = !tram;
        if (tram)
        {
            root.AddComponent<StraightTram>();
            var lead = root.AddComponent<LeadingEnd>();
            lead.follower = follower;
            lead.sensor = sensor;
            lead.reach = reach;
        }
        var traffic = root.AddComponent<Traffic>();
        // Placed at once, so that nothing sees the vehicle at the origin before its first frame.
        path.Sample(startDistance, out Vector3 at, out Vector3 dir);
        root.Transform.Position = at;
        root.Transform.Rotation = tram ? Rotation.Euler(0f, 90f, 0f) : Rotation.LookRotation(dir);

        Shapes(root, kind, paint, width, length);
        if (!tram)
        {
            float axle = length / 2f - MathF.Max(0.8f, length * 0.18f);
            foreach (float z in new[] { axle, -axle })
                Axle(world, root.Transform, new Vector3(0f, wheel, z), wheel, width, speed);
            // On its axles through a bend: a bus's tail would swing a metre or two into the next lane.
            follower.Wheelbase = 2f * axle;
        }

        if (registry != null)
        {
            registry.vehicles.Add(traffic);
            registry.bodies.Add(hull);
            registry.followers.Add(follower);
        }
        return traffic;
    }

    static MeshRenderer Part(GameObject o, Shape kind, Vector3 offset, Vector3 size, Color color, bool emissive = false)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = kind;
        r.Offset = offset;
        r.Size = size;
        r.Color = color;
        r.Emissive = emissive;
        return r;
    }

    // The shapes are renderers of the vehicle's own object, not objects of their own.
    static void Shapes(GameObject o, Model kind, Color paint, float width, float length)
    {
        var glass = new Color(0.22f, 0.3f, 0.4f);
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var lights = new Color(1f, 0.95f, 0.75f);
        switch (kind)
        {
            case Model.Car:
                Part(o, Shape.Box, new Vector3(0f, 0.7f, 0f), new Vector3(width, 0.6f, length), paint);
                Part(o, Shape.Box, new Vector3(0f, 1.25f, -0.2f), new Vector3(width - 0.2f, 0.55f, length * 0.5f), glass);
                break;
            case Model.Van:
                Part(o, Shape.Box, new Vector3(0f, 1.3f, -0.35f), new Vector3(width, 1.9f, length - 0.7f), paint);
                Part(o, Shape.Box, new Vector3(0f, 0.8f, length / 2f - 0.35f), new Vector3(width - 0.05f, 0.9f, 0.7f), paint.Scale(0.9f));
                break;
            case Model.Bus:
                Part(o, Shape.Box, new Vector3(0f, 1.75f, 0f), new Vector3(width, 2.5f, length), paint);
                Part(o, Shape.Box, new Vector3(0f, 2.2f, 0.2f), new Vector3(width + 0.04f, 0.9f, length - 1.2f), glass);
                break;
            case Model.Tram:
                Part(o, Shape.Box, new Vector3(0f, 1.85f, 0f), new Vector3(width, 2.6f, length), paint);
                Part(o, Shape.Box, new Vector3(0f, 2.25f, 0f), new Vector3(width + 0.04f, 1.0f, length - 1.0f), glass);
                Part(o, Shape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(width - 0.3f, 0.5f, length - 1f), dark);
                Part(o, Shape.Box, new Vector3(0f, 3.2f, 0f), new Vector3(width - 0.4f, 0.15f, length - 2f), new Color(0.9f, 0.9f, 0.88f));
                Part(o, Shape.Box, new Vector3(0f, 3.7f, 0f), new Vector3(0.1f, 0.9f, 1.4f), dark);
                foreach (float end in new[] { -1f, 1f })
                    Part(o, Shape.Box, new Vector3(0f, 1.1f, end * (length / 2f + 0.01f)), new Vector3(1.6f, 0.15f, 0.05f), lights, emissive: true);
                return;
        }
        float lampY = kind == Model.Car ? 0.75f : 0.85f;
        Part(o, Shape.Box, new Vector3(0f, lampY, length / 2f + 0.01f), new Vector3(width - 0.4f, 0.14f, 0.05f), lights, emissive: true);
    }

    // An axle with a wheel at each end, laid on its side and turning about itself; a hub bar through
    // both wheels shows them turning.
    static void Axle(World world, Transform body, Vector3 at, float radius, float width, float speed)
    {
        var o = new GameObject(world, "Wheels", body);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        Part(o, Shape.Cylinder, Vector3.Zero, new Vector3(radius * 2f, width - 0.05f, radius * 2f), new Color(0.1f, 0.1f, 0.11f));
        Part(o, Shape.Box, Vector3.Zero, new Vector3(radius * 1.2f, width + 0.02f, radius * 0.3f), new Color(0.75f, 0.75f, 0.78f));
        var spin = o.AddComponent<ConstantMotion>();
        spin.DegreesPerSecond = new Vector3(0f, -speed / radius * MathX.Rad2Deg, 0f);
    }

    // ------------------------------------------------------------------ people

    /// <summary>
    /// Person <paramref name="k"/> of a block: in turn one walking round the block backwards for
    /// ever, one walking along a side that stops at its end, and one strolling to random points
    /// of another side. Each has a path object of its own whose children are its points.
    /// </summary>
    static void Walker(World world, Transform parent, TrafficRegistry registry, Block block, int k, int index)
    {
        var ring = Pavement(block);
        int role = k % 3;
        int turn = k / 3;
        List<Vector3> points;
        if (role == 0)
        {
            // Round the block, each looper starting at another corner.
            int shift = (turn * 3 + 2) % ring.Count;
            points = [.. ring.Skip(shift), .. ring.Take(shift)];
        }
        else
        {
            // A side of its own (0 west, 1 north, 2 east, 3 south): the streets on the south and north first.
            int side = ((role == 1 ? 3 : 1) + turn * 2) % 4;
            Vector3 a = ring[side * 2], b = ring[(side * 2 + 2) % ring.Count];
            int stops = role == 1 ? 4 : 5;
            points = Enumerable.Range(0, stops).Select(i => Vector3.Lerp(a, b, i / (float)(stops - 1))).ToList();
        }

        var pathObject = new GameObject(world, $"Walk {index + 1}", parent);
        var stopObjects = new List<GameObject>();
        for (int i = 0; i < points.Count; i++)
        {
            var stop = new GameObject(world, $"Point {i}", pathObject.Transform);
            stop.Transform.Position = points[i];
            stopObjects.Add(stop);
        }

        var person = Figure(world, parent, $"Person {index + 1}", Coats[index % Coats.Length]);
        // Solid, so that a vehicle up on the pavement stops at a person instead of passing through.
        person.Layer = GameLayers.Traffic;
        var body = person.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = person.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.55f, 1.8f, 0.4f);
        box.Center = new Vector3(0f, 0.9f, 0f);
        var walker = person.AddComponent<MyWayPoint>();
        walker.path = pathObject;
        walker.minDistance = 0.4f;
        walker.speed = 1.1f + (index % 4) * 0.12f;
        walker.reverse = role == 0;
        walker.rand = role == 2;
        if (walker.rand) walker.waypoints = stopObjects;
        // Where the walk begins: a reversed walker first heads for its last point.
        Vector3 from = role == 0 ? points[^1] : points[0];
        Vector3 toward = role == 0 ? points[^2] : points[1];
        person.Transform.Position = from;
        person.Transform.Rotation = Rotation.LookRotation(toward - from);
        registry.walkers.Add(walker);
    }

    /// <summary>A simple walking figure, feet at its origin: a coat, a head, and legs and arms that swing from hips and shoulders as it goes.</summary>
    public static GameObject Figure(World world, Transform? parent, string name, Color coat)
    {
        var person = new GameObject(world, name, parent);
        var trousers = new Color(0.18f, 0.2f, 0.26f);
        var body = person.AddComponent<MeshRenderer>();
        body.Shape = Shape.Box;
        body.Color = coat;
        body.Offset = new Vector3(0f, 1.22f, 0f);
        body.Size = new Vector3(0.46f, 0.7f, 0.28f);
        Part(person, Shape.Sphere, new Vector3(0f, 1.72f, 0f), new Vector3(0.26f, 0.28f, 0.26f), new Color(0.93f, 0.78f, 0.64f));
        var cycle = person.AddComponent<WalkCycle>();
        cycle.legs = [Limb(world, person.Transform, "Hip", new Vector3(-0.11f, 0.88f, 0f), 0.88f, 0.17f, trousers),
                      Limb(world, person.Transform, "Hip", new Vector3(0.11f, 0.88f, 0f), 0.88f, 0.17f, trousers)];
        cycle.arms = [Limb(world, person.Transform, "Shoulder", new Vector3(-0.29f, 1.52f, 0f), 0.6f, 0.12f, coat.Scale(0.85f)),
                      Limb(world, person.Transform, "Shoulder", new Vector3(0.29f, 1.52f, 0f), 0.6f, 0.12f, coat.Scale(0.85f))];
        return person;
    }

    // A limb hanging from its joint: the joint object turns, the shape hangs below it.
    static Transform Limb(World world, Transform parent, string name, Vector3 joint, float length, float thickness, Color color)
    {
        var o = new GameObject(world, name, parent);
        o.Transform.LocalPosition = joint;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = Shape.Box;
        r.Color = color;
        r.Offset = new Vector3(0f, -length / 2f, 0f);
        r.Size = new Vector3(thickness, length, thickness + 0.03f);
        return o.Transform;
    }
}
