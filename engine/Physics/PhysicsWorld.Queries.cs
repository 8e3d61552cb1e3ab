using System.Numerics;

namespace Snowline.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Solids only unless
    /// <paramref name="hitTriggers"/>; only objects whose layer is in <paramref name="layerMask"/>;
    /// colliders of <paramref name="ignore"/> are skipped (a vehicle's wheels cast past its own body).
    /// A collider that contains the ray's origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool hitTriggers = false, int layerMask = ~0, Rigidbody? ignore = null)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        var nearest = new NearestVisitor(origin, direction, maxDistance, hitTriggers, layerMask, ignore);
        Bounds reach = Reach(origin, direction, maxDistance);
        foreach (var c in MovingNear(reach, hitTriggers)) nearest.VisitMoving(c);
        grid.Walk(origin, direction, maxDistance, ++queryStamp, reach, ref nearest);
        if (nearest.Found == null) return false;
        hit = new RaycastHit(nearest.Found, origin + direction * nearest.Best, nearest.Normal, nearest.Best);
        return true;
    }

    /// <summary>
    /// The nearest hit of each of several rays that run side by side (a camera's bundle of
    /// sight lines): into <paramref name="distances"/>, one for each origin, infinity where a ray
    /// hits nothing; returns whether any hit. Each ray sees what <see cref="Raycast"/> would,
    /// but the moving colliders are sorted out once for the whole bundle.
    /// </summary>
    public bool RaycastParallel(ReadOnlySpan<Vector3> origins, Vector3 direction, Span<float> distances, float maxDistance,
        bool hitTriggers = false, int layerMask = ~0, Rigidbody? ignore = null)
    {
        if (distances.Length < origins.Length) throw new ArgumentException("one distance for each origin is needed", nameof(distances));
        distances[..origins.Length].Fill(float.PositiveInfinity);
        return CastBundle(origins, direction, [maxDistance], distances, [], hitTriggers, layerMask, ignore);
    }

    /// <summary>
    /// The same with the whole hit of each ray (a vehicle's wheels, all cast down along its up),
    /// each ray as long as its own <paramref name="maxDistances"/>: into <paramref name="hits"/>,
    /// default (no collider) where a ray hits nothing. Each hit is the one <see cref="Raycast"/> gives.
    /// </summary>
    public bool RaycastParallel(ReadOnlySpan<Vector3> origins, Vector3 direction, Span<RaycastHit> hits, ReadOnlySpan<float> maxDistances,
        bool hitTriggers = false, int layerMask = ~0, Rigidbody? ignore = null)
    {
        if (hits.Length < origins.Length) throw new ArgumentException("one hit for each origin is needed", nameof(hits));
        if (maxDistances.Length < origins.Length) throw new ArgumentException("one length for each origin is needed", nameof(maxDistances));
        hits[..origins.Length].Clear();
        return CastBundle(origins, direction, maxDistances, [], hits, hitTriggers, layerMask, ignore);
    }

    // maxes: one for every ray, or a single one for all; the hits go to distances or to hits, whichever is given.
    bool CastBundle(ReadOnlySpan<Vector3> origins, Vector3 direction, ReadOnlySpan<float> maxes, Span<float> distances, Span<RaycastHit> hits,
        bool hitTriggers, int layerMask, Rigidbody? ignore)
    {
        Vector3 dir = direction;
        if (!PrepareRay(Vector3.Zero, ref dir, 0f)) return false;
        bool some = false;
        Bounds all = default;
        for (int i = 0; i < origins.Length; i++)
        {
            Vector3 origin = origins[i];
            float max = maxes[maxes.Length == 1 ? 0 : i];
            if (!Finite(origin) || !(max >= 0f)) continue;
            all = some ? all.Encapsulate(Reach(origin, dir, max)) : Reach(origin, dir, max);
            some = true;
        }
        if (!some) return false;
        int near = 0;
        foreach (var c in MovingNear(all, hitTriggers))
        {
            if (near == bundleMoving.Length) Array.Resize(ref bundleMoving, near * 2);
            bundleMoving[near++] = c;
        }

        bool any = false;
        for (int i = 0; i < origins.Length; i++)
        {
            Vector3 origin = origins[i];
            float max = maxes[maxes.Length == 1 ? 0 : i];
            if (!Finite(origin) || !(max >= 0f)) continue;
            var nearest = new NearestVisitor(origin, dir, max, hitTriggers, layerMask, ignore);
            for (int k = 0; k < near; k++) nearest.VisitMoving(bundleMoving[k]);
            grid.Walk(origin, dir, max, ++queryStamp, Reach(origin, dir, max), ref nearest);
            if (nearest.Found == null) continue;
            if (hits.IsEmpty) distances[i] = nearest.Best;
            else hits[i] = new RaycastHit(nearest.Found, origin + dir * nearest.Best, nearest.Normal, nearest.Best);
            any = true;
        }
        Array.Clear(bundleMoving, 0, near);
        return any;
    }

    Collider[] bundleMoving = new Collider[16];   // the moving colliders near a bundle of rays, while it is cast

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        bool hitTriggers = false, int layerMask = ~0, Rigidbody? ignore = null)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        var all = new AllVisitor(origin, direction, maxDistance, hitTriggers, layerMask, ignore, results);
        Bounds reach = Reach(origin, direction, maxDistance);
        foreach (var c in MovingNear(reach, hitTriggers)) all.VisitMoving(c);
        grid.Walk(origin, direction, maxDistance, ++queryStamp, reach, ref all);
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>
    /// Live colliders whose world bounds meet <paramref name="box"/>, into <paramref name="results"/>
    /// (cleared first); static ones come from the grid, so far-away colliders cost nothing.
    /// Solids only unless <paramref name="includeTriggers"/>; bodies' colliders unless <paramref name="staticOnly"/>.
    /// </summary>
    public int OverlapBounds(in Bounds box, List<Collider> results, bool includeTriggers = false, bool staticOnly = false)
    {
        results.Clear();
        Refresh();
        grid.Query(box, results);
        if (!includeTriggers) results.RemoveAll(static c => c.IsTrigger);
        if (staticOnly) return results.Count;
        // The boxes the moving colliders are passed by are their current bounds.
        foreach (var c in MovingNear(box, includeTriggers))
            if (BodyActive(c.Body!)) results.Add(c);
        return results.Count;
    }

    /// <summary>Where a moving collider was when a query last looked, kept side by side with the others'.</summary>
    struct MovingBox
    {
        public Bounds Box;
        public bool Stale;      // moved or changed since: worked out again when next asked
        public bool Trigger;
        public Collider Collider;
    }

    MovingBox[] movingBoxes = new MovingBox[16];
    int movingBoxCount = -1;    // -1: the moving list changed, the boxes are laid out again when next asked

    // The boxes are laid out again only when a query asks; a scene without queries (a menu)
    // would otherwise keep the old scene's colliders, and through them all of it, alive; so
    // would the last contact query's candidates.
    void IComponentSystem.SceneUnloaded()
    {
        Array.Clear(movingBoxes);
        movingBoxCount = -1;
        candidates.Clear();
    }

    void MovingBoxStale(Collider c)
    {
        int slot = c.MovingSlot;
        if ((uint)slot < (uint)movingBoxCount) movingBoxes[slot].Stale = true;
    }

    /// <summary>
    /// The moving colliders whose bounds may meet <paramref name="box"/>, in the order of the
    /// moving list. A query passes the traffic that is nowhere near by reading this array alone:
    /// a collider's box is worked out again only after its transform told of a move.
    /// </summary>
    MovingNearEnumerable MovingNear(in Bounds box, bool triggers)
    {
        if (movingBoxCount < 0)
        {
            int n = moving.Count;
            if (movingBoxes.Length < n) movingBoxes = new MovingBox[Math.Max(n, movingBoxes.Length * 2)];
            else Array.Clear(movingBoxes, n, movingBoxes.Length - n);
            for (int i = 0; i < n; i++)
            {
                movingBoxes[i] = new MovingBox { Stale = true, Collider = moving[i] };
                moving[i].MovingSlot = i;
            }
            movingBoxCount = n;
        }
        return new MovingNearEnumerable(movingBoxes, movingBoxCount, box, triggers);
    }

    readonly struct MovingNearEnumerable(MovingBox[] boxes, int count, Bounds box, bool triggers)
    {
        public MovingNearEnumerator GetEnumerator() => new(boxes, count, box, triggers);
    }

    struct MovingNearEnumerator(MovingBox[] boxes, int count, Bounds box, bool triggers)
    {
        int i = -1;

        public readonly Collider Current => boxes[i].Collider;

        public bool MoveNext()
        {
            while (++i < count)
            {
                ref MovingBox e = ref boxes[i];
                if (e.Stale)
                {
                    e.Box = e.Collider.CurrentShape().Bounds;
                    e.Trigger = e.Collider.IsTrigger;
                    e.Stale = false;
                }
                if ((triggers || !e.Trigger) && e.Box.Intersects(box)) return true;
            }
            return false;
        }
    }

    bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance >= 0f)) return false;
        if (!Finite(origin)) return false;
        direction /= len;
        Refresh();
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool Accepts(Collider c, bool hitTriggers, int layerMask, Rigidbody? ignore)
        => c.Live && (hitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0
           && (ignore == null || c.Body != ignore);

    /// <summary>
    /// Around the whole ray, so that the moving colliders (every car of the traffic) that are
    /// nowhere near it are passed over before the exact test; everything when the ray is endless.
    /// </summary>
    static Bounds Reach(Vector3 origin, Vector3 dir, float max)
    {
        if (!float.IsFinite(max)) return new Bounds(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
        Vector3 end = origin + dir * max;
        return new Bounds(Vector3.Min(origin, end), Vector3.Max(origin, end)).Expand(0.01f);
    }

    struct NearestVisitor(Vector3 origin, Vector3 dir, float max, bool triggers, int mask, Rigidbody? ignore) : IRayVisitor
    {
        readonly Bounds reach = Reach(origin, dir, max);
        public float Best { get; private set; } = max;
        public readonly bool HitsTriggers => triggers;
        public readonly bool SolidsInAnyOrder => !triggers;
        public Collider? Found;
        public Vector3 Normal;

        public void VisitMoving(Collider c)
        {
            // Where it is first (bodies may have moved since the last step): most are nowhere near.
            if (!c.Live || (!triggers && c.IsTrigger)) return;
            ref readonly var shape = ref c.CurrentShape();
            if (!shape.Bounds.Intersects(reach) || !Accepts(c, triggers, mask, ignore) || !BodyActive(c.Body!)) return;
            Test(c, shape);
        }

        public void Visit(Collider c)
        {
            if (Accepts(c, triggers, mask, ignore)) Test(c, c.Cached);
        }

        void Test(Collider c, in CollisionShape s)
        {
            if (Narrowphase.Ray(s, origin, dir, Best, out float t, out Vector3 n)
                && (t < Best || (t == Best && Found != null && c.Serial < Found.Serial) || Found == null))
            {
                Best = t;
                Found = c;
                Normal = n;
            }
        }
    }

    struct AllVisitor(Vector3 origin, Vector3 dir, float max, bool triggers, int mask, Rigidbody? ignore, List<RaycastHit> results) : IRayVisitor
    {
        readonly Bounds reach = Reach(origin, dir, max);
        public readonly float Best => max;
        public readonly bool HitsTriggers => triggers;
        // The hits are sorted afterwards, but how equal distances come out follows the order they were found in.
        public readonly bool SolidsInAnyOrder => false;

        public void VisitMoving(Collider c)
        {
            if (!c.Live || (!triggers && c.IsTrigger)) return;
            ref readonly var shape = ref c.CurrentShape();
            if (!shape.Bounds.Intersects(reach) || !Accepts(c, triggers, mask, ignore) || !BodyActive(c.Body!)) return;
            Test(c, shape);
        }

        public void Visit(Collider c)
        {
            if (Accepts(c, triggers, mask, ignore)) Test(c, c.Cached);
        }

        readonly void Test(Collider c, in CollisionShape s)
        {
            if (Narrowphase.Ray(s, origin, dir, max, out float t, out Vector3 n))
                results.Add(new RaycastHit(c, origin + dir * t, n, t));
        }
    }
}
