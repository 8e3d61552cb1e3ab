using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// Walks its object on the ground plane (at its own height) toward <see cref="Destination"/> at
/// <see cref="Speed"/>, around static solid colliders. The path is found on a grid laid over the
/// area between the agent and its destination, built from the colliders' bounds grown by the
/// agent's radius (A*, 8 directions, no corner cutting), then shortened to straight runs where
/// the way is clear. Colliders lower than <see cref="StepHeight"/> above the agent's feet (the
/// ground, kerbs) or higher than its <see cref="Height"/> do not block. A destination that cannot
/// be reached leads to the nearest reachable place. Deterministic: same scene, same path.
/// </summary>
public sealed class NavAgent : Component
{
    const int MaxCellsPerSide = 400;

    readonly List<Vector3> corners = new();
    NavGrid? grid;            // the grid of the last plan, kept to follow a slowly moving destination
    NavGrid? kept;            // its cells and search buffers, filled again by the next plan
    readonly List<Vector3> points = new();
    Vector3 plannedDestination;
    int nextCorner;
    bool pathPending;
    Vector3 destination;

    public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second the agent turns to face where it goes; 0 leaves its rotation alone.</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>The agent stops this far (along its path) from the destination.</summary>
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public float StepHeight { get; set; } = 0.4f;
    /// <summary>Size of a grid cell in metres; smaller finds narrower gaps at a higher cost.</summary>
    public float CellSize { get; set; } = 0.5f;
    /// <summary>How far beyond the box spanned by the agent and its destination a path may wander.</summary>
    public float SearchMargin { get; set; } = 20f;

    /// <summary>A destination that moves less than this from where the path was planned to only moves the path's end.</summary>
    public float RetargetDistance { get; set; } = 1f;

    /// <summary>How many paths have been searched (diagnostics and tests).</summary>
    public int PlanCount { get; private set; }

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool HasPath => corners.Count > 0 && !pathPending;
    public bool PathPending => pathPending;
    public NavPathStatus PathStatus { get; private set; }
    public IReadOnlyList<Vector3> Corners => corners;
    public Vector3 Velocity { get; private set; }

    /// <summary>Path length still to go, or infinity while the path is being found.</summary>
    public float RemainingDistance
    {
        get
        {
            if (pathPending) return float.PositiveInfinity;
            if (nextCorner >= corners.Count) return 0f;
            float d = Flat(corners[nextCorner] - Transform.Position).Length();
            for (int i = nextCorner + 1; i < corners.Count; i++) d += Flat(corners[i] - corners[i - 1]).Length();
            return d;
        }
    }

    /// <summary>True once the agent is within the stopping distance of the end of its path.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>Asks for a path to a point; it is found at the agent's next frame, so scenes can finish building first.</summary>
    public bool SetDestination(Vector3 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        destination = point;
        HasArrived = false;
        // A chaser sets its destination every frame: a target that moved only a little, in
        // clear sight of the path's last corner, moves that corner instead of a new search.
        if (!pathPending && PathStatus == NavPathStatus.Complete && grid != null && corners.Count > 0
            && Flat(point - plannedDestination).Length() <= RetargetDistance)
        {
            Vector3 before = nextCorner >= corners.Count - 1 ? Transform.Position : corners[^2];
            Vector3 end = point with { Y = corners[^1].Y };
            if (grid.Covers(end) && !grid.Blocked(grid.CellOf(end)) && grid.Clear(before, end))
            {
                corners[^1] = end;
                if (nextCorner >= corners.Count) nextCorner = corners.Count - 1;
                return true;
            }
        }
        pathPending = true;
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        pathPending = false;
        PathStatus = NavPathStatus.None;
        Velocity = Vector3.Zero;
        grid = null;
    }

    /// <summary>Moves the agent at once (no path is followed there); the current destination is planned again.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        if (corners.Count > 0 || pathPending) SetDestination(destination);
    }

    protected override void Update()
    {
        if (pathPending) Plan();
        Velocity = Vector3.Zero;
        if (IsStopped || HasArrived || corners.Count == 0) return;

        float dt = Time.DeltaTime;
        float remaining = RemainingDistance;
        if (remaining <= StoppingDistance + 1e-4f)
        {
            HasArrived = true;
            return;
        }
        // Never closer than the stopping distance: it is where the agent means to stand.
        float budget = MathF.Min(Speed * dt, remaining - StoppingDistance);
        Vector3 start = Transform.Position;
        Vector3 position = start;
        while (budget > 0f && nextCorner < corners.Count)
        {
            Vector3 corner = corners[nextCorner] with { Y = position.Y };
            float toCorner = Vector3.Distance(position, corner);
            if (toCorner <= budget)
            {
                position = corner;
                budget -= toCorner;
                nextCorner++;
            }
            else
            {
                position += (corner - position) / toCorner * budget;
                budget = 0f;
            }
        }
        Transform.Position = position;
        if (dt > 0f) Velocity = (position - start) / dt;
        Face(position - start, dt);
        if (RemainingDistance <= StoppingDistance + 1e-4f) HasArrived = true;
    }

    void Face(Vector3 motion, float dt)
    {
        motion.Y = 0f;
        if (AngularSpeed <= 0f || motion.LengthSquared() < 1e-10f) return;
        var target = Rotation.LookRotation(motion);
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    // ---------------------------------------------------------------- planning

    void Plan()
    {
        pathPending = false;
        corners.Clear();
        nextCorner = 0;
        Vector3 from = Transform.Position;
        PlanCount++;
        plannedDestination = destination;
        grid = kept ??= new NavGrid();
        grid.Build(World, this, from, destination);
        var cells = grid.FindPath(grid.CellOf(from), grid.CellOf(destination), out bool complete);
        if (cells == null)
        {
            PathStatus = NavPathStatus.None;
            return;
        }
        PathStatus = complete ? NavPathStatus.Complete : NavPathStatus.Partial;

        points.Clear();
        foreach (var c in cells) points.Add(grid.CenterOf(c, from.Y));
        points[0] = from;
        if (complete)
        {
            // The last step goes to the destination itself, not to the middle of its cell.
            Vector3 end = destination with { Y = from.Y };
            if (points.Count == 1) points.Add(end);
            else points[^1] = end;
        }

        // String pulling: from each kept point, go straight to the farthest point in clear sight.
        int anchor = 0;
        while (anchor < points.Count - 1)
        {
            int far = anchor + 1;
            for (int j = points.Count - 1; j > anchor + 1; j--)
                if (grid.Clear(points[anchor], points[j])) { far = j; break; }
            corners.Add(points[far]);
            anchor = far;
        }
        HasArrived = corners.Count == 0;
    }

    /// <summary>
    /// A walkability grid over the ground plane, filled for one path request at a time. Its
    /// arrays are kept from one request to the next, so a chaser that plans again and again
    /// allocates nothing once they are as large as its requests.
    /// </summary>
    sealed class NavGrid
    {
        bool[] blocked = [];
        int width, depth;
        float originX, originZ, cell;
        readonly List<Collider> found = new();

        public void Build(World world, NavAgent agent, Vector3 from, Vector3 to)
        {
            float margin = MathF.Max(agent.SearchMargin, agent.Radius * 4f);
            float minX = MathF.Min(from.X, to.X) - margin, maxX = MathF.Max(from.X, to.X) + margin;
            float minZ = MathF.Min(from.Z, to.Z) - margin, maxZ = MathF.Max(from.Z, to.Z) + margin;
            // Far destinations get coarser cells rather than an unbounded grid.
            cell = MathF.Max(agent.CellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCellsPerSide);
            width = (int)MathF.Ceiling((maxX - minX) / cell);
            depth = (int)MathF.Ceiling((maxZ - minZ) / cell);
            (originX, originZ) = (minX, minZ);
            int n = width * depth;
            if (blocked.Length < n) blocked = new bool[n];
            else Array.Clear(blocked, 0, n);

            // Only the static colliders that can reach a cell of this grid: the physics' static
            // grid has them by place, so a request looks at the few near it, not at every one.
            float feet = from.Y;
            float r = agent.Radius;
            var box = new Bounds(new Vector3(minX - r, feet + agent.StepHeight, minZ - r),
                new Vector3(minX + width * cell + r, feet + agent.Height, minZ + depth * cell + r));
            world.Physics.OverlapBounds(box, found, includeTriggers: false, staticOnly: true);
            foreach (var c in found)
            {
                if (c.IsTrigger || !c.IsActiveAndEnabled || c.Transform.IsChildOf(agent.Transform)) continue;
                if (c.AttachedRigidbody != null) continue; // moving bodies are traffic, not walls
                Bounds b = c.Bounds;
                if (b.Max.Y <= feet + agent.StepHeight || b.Min.Y >= feet + agent.Height) continue;
                Block(b.Min.X - r, b.Min.Z - r, b.Max.X + r, b.Max.Z + r);
            }
            found.Clear();
        }

        void Block(float x0, float z0, float x1, float z1)
        {
            // Cells whose centres lie inside the grown box.
            int i0 = Math.Max(0, (int)MathF.Ceiling((x0 - originX) / cell - 0.5f));
            int i1 = Math.Min(width - 1, (int)MathF.Floor((x1 - originX) / cell - 0.5f));
            int k0 = Math.Max(0, (int)MathF.Ceiling((z0 - originZ) / cell - 0.5f));
            int k1 = Math.Min(depth - 1, (int)MathF.Floor((z1 - originZ) / cell - 0.5f));
            for (int k = k0; k <= k1; k++)
            for (int i = i0; i <= i1; i++)
                blocked[k * width + i] = true;
        }

        public bool Covers(Vector3 p)
            => p.X >= originX && p.Z >= originZ && p.X < originX + width * cell && p.Z < originZ + depth * cell;

        public (int X, int Z) CellOf(Vector3 p)
            => (Math.Clamp((int)MathF.Floor((p.X - originX) / cell), 0, width - 1),
                Math.Clamp((int)MathF.Floor((p.Z - originZ) / cell), 0, depth - 1));

        public Vector3 CenterOf((int X, int Z) c, float y) => new(originX + (c.X + 0.5f) * cell, y, originZ + (c.Z + 0.5f) * cell);

        public bool Blocked((int X, int Z) c) => blocked[c.Z * width + c.X];

        /// <summary>Whether the straight run between two points crosses no blocked cell.</summary>
        public bool Clear(Vector3 a, Vector3 b)
        {
            float length = Flat(b - a).Length();
            int steps = Math.Max(1, (int)MathF.Ceiling(length / (cell * 0.25f)));
            for (int s = 0; s <= steps; s++)
                if (Blocked(CellOf(Vector3.Lerp(a, b, s / (float)steps)))) return false;
            return true;
        }

        (int X, int Z) NearestFree((int X, int Z) c)
        {
            if (!Blocked(c)) return c;
            for (int r = 1; r < Math.Max(width, depth); r++)
            {
                (int, int)? best = null;
                float bestDistance = float.MaxValue;
                for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
                    int x = c.X + dx, z = c.Z + dz;
                    if (x < 0 || z < 0 || x >= width || z >= depth || blocked[z * width + x]) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bestDistance) { bestDistance = d; best = (x, z); }
                }
                if (best is { } found) return found;
            }
            return c;
        }

        static readonly (int X, int Z, float Cost)[] Steps =
        [
            (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
            (1, 1, MathF.Sqrt(2f)), (-1, 1, MathF.Sqrt(2f)), (1, -1, MathF.Sqrt(2f)), (-1, -1, MathF.Sqrt(2f)),
        ];

        // The search's buffers, kept with the grid.
        float[] cost = [];
        int[] parent = [];
        bool[] closed = [];
        readonly PriorityQueue<int, (float F, long Seq)> open = new();
        readonly List<(int X, int Z)> path = new();

        /// <summary>Cells from start to goal (a list the next search fills again); when the goal cannot be reached, to the reachable cell nearest to it.</summary>
        public List<(int X, int Z)>? FindPath((int X, int Z) start, (int X, int Z) goal, out bool complete)
        {
            start = NearestFree(start);
            var target = NearestFree(goal);
            complete = !Blocked(goal);
            if (Blocked(start) || Blocked(target)) return null;

            int n = width * depth;
            if (cost.Length < n)
            {
                cost = new float[n];
                parent = new int[n];
                closed = new bool[n];
            }
            Array.Fill(cost, float.PositiveInfinity, 0, n);
            Array.Clear(closed, 0, n);
            open.Clear();
            long seq = 0;
            int startIndex = start.Z * width + start.X, goalIndex = target.Z * width + target.X;
            cost[startIndex] = 0f;
            parent[startIndex] = -1;
            open.Enqueue(startIndex, (Heuristic(start, target), seq++));
            int nearest = startIndex;
            float nearestH = Heuristic(start, target);

            while (open.TryDequeue(out int current, out _))
            {
                if (closed[current]) continue;
                closed[current] = true;
                if (current == goalIndex) break;
                int cx = current % width, cz = current / width;
                float h = Heuristic((cx, cz), target);
                if (h < nearestH) { nearestH = h; nearest = current; }
                foreach (var (dx, dz, stepCost) in Steps)
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= width || z >= depth) continue;
                    int next = z * width + x;
                    if (blocked[next] || closed[next]) continue;
                    // No cutting corners past a blocked cell.
                    if (dx != 0 && dz != 0 && (blocked[cz * width + x] || blocked[z * width + cx])) continue;
                    float g = cost[current] + stepCost;
                    if (g >= cost[next]) continue;
                    cost[next] = g;
                    parent[next] = current;
                    open.Enqueue(next, (g + Heuristic((x, z), target), seq++));
                }
            }

            int end = closed[goalIndex] ? goalIndex : nearest;
            if (end != goalIndex) complete = false;
            path.Clear();
            for (int i = end; i != -1; i = parent[i]) path.Add((i % width, i / width));
            path.Reverse();
            return path;
        }

        // Octile distance: exact for 8-direction moves without obstacles, so A* stays optimal.
        static float Heuristic((int X, int Z) a, (int X, int Z) b)
        {
            int dx = Math.Abs(a.X - b.X), dz = Math.Abs(a.Z - b.Z);
            return Math.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * Math.Min(dx, dz);
        }
    }
}
