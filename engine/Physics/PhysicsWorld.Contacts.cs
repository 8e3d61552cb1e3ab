using System.Numerics;

namespace Snowline.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Solid contacts of this step, with the solver's working values.</summary>
    struct Manifold
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;     // null for a static side
        public Vector3 Normal;              // from A to B
        public Vector3 Tangent1, Tangent2;
        public float Friction;
        public int First, Count;            // into the point array
        public float MinSeparation;
        public Vector3 Deepest;
        public Vector3 RelativeVelocity;    // of B against A at the deepest point, before the push
    }

    struct ContactPoint
    {
        public Vector3 RA, RB;              // from each body's centre of mass
        public float Separation;
        public float NormalMass, TangentMass1, TangentMass2;
        public float NormalImpulse, TangentImpulse1, TangentImpulse2;
        public float TargetVelocity;        // lowest allowed approach speed along the normal
    }

    /// <summary>Two colliders in contact across steps: what the enter/stay/exit calls are made from.</summary>
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int EpochA, EpochB;
        public bool IsTrigger;
        public long FirstStep, LastStep;
        public readonly Collision ForA = new(), ForB = new();

        public bool Valid => A.Live && B.Live && A.Epoch == EpochA && B.Epoch == EpochB;
    }

    Manifold[] manifolds = new Manifold[64];
    ContactPoint[] points = new ContactPoint[256];
    int manifoldCount, pointCount;
    float stepDt;
    long stepIndex;

    readonly Dictionary<long, Pair> pairs = new();
    // Closing speeds of solids that were near but not yet touching, by pair: a speculative contact
    // slows a body down the step before it touches, and the enter call should still tell how hard it hit.
    Dictionary<long, Vector3> approachNow = new(), approachBefore = new();
    readonly Stack<Pair> pairPool = new();
    List<Pair> seenNow = new(), seenBefore = new();
    readonly List<Pair> exits = new(), enters = new(), stays = new();

    static long PairKey(Collider a, Collider b)
        => a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;

    // ---------------------------------------------------------------- detection

    /// <summary>What the pair loop reads of each moving collider, gathered once a step.</summary>
    struct MovingEntry
    {
        public Bounds Box;          // the shape's bounds grown by the margin
        public float Margin;
        public Rigidbody Body;
        public bool Active, Dynamic, Trigger;
        public int Layer;
    }

    MovingEntry[] entries = new MovingEntry[64];
    float[] sweepKeys = new float[64];
    int[] sweepOrder = new int[64];
    readonly List<long> movingPairs = new();

    void FindContacts(float dt)
    {
        stepDt = dt;
        manifoldCount = 0;
        pointCount = 0;
        int n = moving.Count;
        if (entries.Length < n)
        {
            int size = Math.Max(n, entries.Length * 2);
            entries = new MovingEntry[size];
            sweepKeys = new float[size];
            sweepOrder = new int[size];
        }
        int active = 0;
        for (int i = 0; i < n; i++)
        {
            Collider c = moving[i];
            ref MovingEntry e = ref entries[i];
            e.Body = c.Body!;
            e.Active = BodyActive(e.Body);
            if (!e.Active) continue;
            e.Margin = SpeculativeMargin(c, dt);
            e.Box = c.Cached.Bounds.Expand(e.Margin);
            e.Dynamic = e.Body.Dynamic;
            e.Trigger = c.IsTrigger;
            e.Layer = c.GameObject.Layer & 31;
            sweepKeys[active] = e.Box.Min.X;
            sweepOrder[active++] = i;
        }

        // Pairs of moving colliders whose grown bounds meet, by a sweep along X; then taken in
        // the order of the moving list, as a plain double loop would, so results do not depend
        // on where things stand.
        movingPairs.Clear();
        Array.Sort(sweepKeys, sweepOrder, 0, active);
        for (int k = 0; k < active; k++)
        {
            int ia = sweepOrder[k];
            ref MovingEntry a = ref entries[ia];
            float maxX = a.Box.Max.X;
            uint meets = layerMeets[a.Layer];
            for (int l = k + 1; l < active && sweepKeys[l] <= maxX; l++)
            {
                int ib = sweepOrder[l];
                ref MovingEntry b = ref entries[ib];
                if (b.Body == a.Body) continue; // never against itself
                // Two solids moved by code never push, and report only on layers told to; parted layers never meet.
                if ((meets & (1u << b.Layer)) == 0) continue;
                if (!a.Dynamic && !b.Dynamic && !a.Trigger && !b.Trigger)
                {
                    if ((kinematicReports[a.Layer] & (1u << b.Layer)) == 0 || !a.Box.Expand(ContactOffset).Intersects(b.Box)) continue;
                }
                else if (!a.Box.Intersects(b.Box)) continue;
                movingPairs.Add(ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia);
            }
        }
        movingPairs.Sort();

        int next = 0;
        for (int i = 0; i < n; i++)
        {
            ref MovingEntry a = ref entries[i];
            if (!a.Active) continue;
            Collider m = moving[i];
            if (MeetsStatics(m))
            {
                candidates.Clear();
                grid.Query(a.Box, candidates);
                foreach (var s in candidates) Consider(m, s, a.Margin);
            }
            for (; next < movingPairs.Count && (int)(movingPairs[next] >> 32) == i; next++)
            {
                int j = (int)movingPairs[next];
                Consider(m, moving[j], a.Margin + entries[j].Margin);
            }
        }
        // Let go of the bodies, so destroyed ones are not kept alive by the array.
        Array.Clear(entries, 0, n);
    }

    // How far a body can travel this step: contacts that close are kept as speculative ones.
    static float SpeculativeMargin(Collider c, float dt)
    {
        var b = c.Body!;
        if (!b.Dynamic) return 0f;
        float reach = c.Cached.Bounds.Extents.Length();
        return ContactOffset + (b.SolverV.Length() + b.SolverW.Length() * reach) * dt;
    }

    /// <summary>Applies the contact rules to one candidate pair (<paramref name="a"/> always moves with a body).</summary>
    void Consider(Collider a, Collider b, float margin)
    {
        if (!Meet(a, b)) return;
        if (a.IsTrigger || b.IsTrigger)
        {
            // A trigger pair: a has a body, which is all the rule asks for.
            if (Narrowphase.Overlaps(a.Cached, b.Cached)) Touch(a, b, trigger: true, -1);
            return;
        }
        bool aDynamic = a.Body!.Dynamic;
        bool bDynamic = b.Body is { Dynamic: true };
        if (!aDynamic && !bDynamic)
        {
            // Kinematic or static on both sides: nothing pushes, and only chosen kinematic pairs report.
            if (b.Body == null || !KinematicReported(a, b)) return;
            margin = MathF.Max(margin, ContactOffset);
        }

        Span<Vector3> p = stackalloc Vector3[Narrowphase.MaxPoints];
        Span<float> s = stackalloc float[Narrowphase.MaxPoints];
        int n = Narrowphase.Collide(a.Cached, b.Cached, margin, p, s, out Vector3 normal);
        if (n == 0) return;
        int index = AddManifold(a, b, normal, p[..n], s[..n]);
        ref Manifold m = ref manifolds[index];
        if (m.MinSeparation <= ContactOffset) Touch(a, b, trigger: false, index);
        else approachNow[PairKey(a, b)] = a.Serial < b.Serial ? m.RelativeVelocity : -m.RelativeVelocity;
    }

    int AddManifold(Collider a, Collider b, Vector3 normal, ReadOnlySpan<Vector3> p, ReadOnlySpan<float> s)
    {
        if (manifoldCount == manifolds.Length) Array.Resize(ref manifolds, manifolds.Length * 2);
        while (pointCount + p.Length > points.Length) Array.Resize(ref points, points.Length * 2);

        ref Manifold m = ref manifolds[manifoldCount];
        m.A = a;
        m.B = b;
        m.BodyA = a.Body is { } ba && BodyActive(ba) ? ba : null;
        m.BodyB = b.Body is { } bb && BodyActive(bb) ? bb : null;
        m.Normal = normal;
        Vector3 t1 = MathF.Abs(normal.X) < 0.9f ? Vector3.Cross(normal, Vector3.UnitX) : Vector3.Cross(normal, Vector3.UnitY);
        m.Tangent1 = Vector3.Normalize(t1);
        m.Tangent2 = Vector3.Cross(normal, m.Tangent1);
        m.Friction = (a.Friction + b.Friction) * 0.5f;
        m.First = pointCount;
        m.Count = p.Length;
        m.MinSeparation = float.PositiveInfinity;

        for (int i = 0; i < p.Length; i++)
        {
            ref ContactPoint c = ref points[pointCount++];
            c = default;
            c.RA = m.BodyA != null ? p[i] - m.BodyA.SolverCom : Vector3.Zero;
            c.RB = m.BodyB != null ? p[i] - m.BodyB.SolverCom : Vector3.Zero;
            c.Separation = s[i];
            // Apart: may close the gap this step, no more. Overlapping: must not sink further
            // (the position pass removes the overlap itself, so nothing bounces).
            c.TargetVelocity = s[i] > 0f ? -s[i] / stepDt : 0f;
            c.NormalMass = InverseOf(EffectiveMass(m.BodyA, c.RA, normal) + EffectiveMass(m.BodyB, c.RB, normal));
            c.TangentMass1 = InverseOf(EffectiveMass(m.BodyA, c.RA, m.Tangent1) + EffectiveMass(m.BodyB, c.RB, m.Tangent1));
            c.TangentMass2 = InverseOf(EffectiveMass(m.BodyA, c.RA, m.Tangent2) + EffectiveMass(m.BodyB, c.RB, m.Tangent2));
            if (s[i] < m.MinSeparation)
            {
                m.MinSeparation = s[i];
                m.Deepest = p[i];
                m.RelativeVelocity = PointVelocity(m.BodyB, c.RB) - PointVelocity(m.BodyA, c.RA);
            }
        }
        return manifoldCount++;
    }

    static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    static float EffectiveMass(Rigidbody? b, Vector3 r, Vector3 n)
    {
        if (b == null || b.InvMass == 0f) return 0f;
        Vector3 rn = Vector3.Cross(r, n);
        return b.InvMass * Vector3.Dot(n * b.LinearMask, n) + Vector3.Dot(rn, b.InvInertiaWorld.Mul(rn));
    }

    static Vector3 PointVelocity(Rigidbody? b, Vector3 r) => b == null ? Vector3.Zero : b.SolverV + Vector3.Cross(b.SolverW, r);

    static void ApplyImpulse(Rigidbody? b, Vector3 r, Vector3 impulse)
    {
        if (b == null || b.InvMass == 0f) return;
        b.SolverV += impulse * b.InvMass * b.LinearMask;
        b.SolverW += b.InvInertiaWorld.Mul(Vector3.Cross(r, impulse));
    }

    // ---------------------------------------------------------------- solving

    /// <summary>Sequential impulses: each point in turn, several passes, friction bounded by the normal push.</summary>
    void SolveVelocities()
    {
        for (int pass = 0; pass < VelocityIterations; pass++)
        for (int mi = 0; mi < manifoldCount; mi++)
        {
            ref Manifold m = ref manifolds[mi];
            for (int pi = m.First; pi < m.First + m.Count; pi++)
            {
                ref ContactPoint c = ref points[pi];
                Vector3 rel = PointVelocity(m.BodyB, c.RB) - PointVelocity(m.BodyA, c.RA);

                float vn = Vector3.Dot(rel, m.Normal);
                float lambda = (c.TargetVelocity - vn) * c.NormalMass;
                float old = c.NormalImpulse;
                c.NormalImpulse = MathF.Max(0f, old + lambda);
                lambda = c.NormalImpulse - old;
                Vector3 j = m.Normal * lambda;
                ApplyImpulse(m.BodyA, c.RA, -j);
                ApplyImpulse(m.BodyB, c.RB, j);

                float limit = m.Friction * c.NormalImpulse;
                if (limit <= 0f) continue;
                rel = PointVelocity(m.BodyB, c.RB) - PointVelocity(m.BodyA, c.RA);
                float l1 = -Vector3.Dot(rel, m.Tangent1) * c.TangentMass1;
                old = c.TangentImpulse1;
                c.TangentImpulse1 = Math.Clamp(old + l1, -limit, limit);
                l1 = c.TangentImpulse1 - old;
                float l2 = -Vector3.Dot(rel, m.Tangent2) * c.TangentMass2;
                old = c.TangentImpulse2;
                c.TangentImpulse2 = Math.Clamp(old + l2, -limit, limit);
                l2 = c.TangentImpulse2 - old;
                Vector3 jt = m.Tangent1 * l1 + m.Tangent2 * l2;
                ApplyImpulse(m.BodyA, c.RA, -jt);
                ApplyImpulse(m.BodyB, c.RB, jt);
            }
        }
    }

    /// <summary>
    /// Pushes still-overlapping dynamic bodies out along the contact normal (translation only,
    /// shared by inverse mass), measured again at the new poses.
    /// </summary>
    void CorrectPositions()
    {
        Span<Vector3> p = stackalloc Vector3[Narrowphase.MaxPoints];
        Span<float> s = stackalloc float[Narrowphase.MaxPoints];
        for (int mi = 0; mi < manifoldCount; mi++)
        {
            ref Manifold m = ref manifolds[mi];
            float wa = m.BodyA is { Dynamic: true } ? m.BodyA.InvMass : 0f;
            float wb = m.BodyB is { Dynamic: true } ? m.BodyB.InvMass : 0f;
            if (wa + wb <= 0f) continue;
            CollisionShape sa = m.BodyA != null ? m.A.ComputeShape() : m.A.Cached;
            CollisionShape sb = m.BodyB != null ? m.B.ComputeShape() : m.B.Cached;
            int n = Narrowphase.Collide(sa, sb, 0f, p, s, out Vector3 normal);
            float deepest = 0f;
            for (int i = 0; i < n; i++) deepest = MathF.Min(deepest, s[i]);
            float push = -deepest - Slop;
            if (push <= 0f) continue;
            push *= 0.8f / (wa + wb);
            if (wa > 0f) m.BodyA!.Transform.Position -= normal * (push * wa) * m.BodyA.LinearMask;
            if (wb > 0f) m.BodyB!.Transform.Position += normal * (push * wb) * m.BodyB.LinearMask;
        }
    }

    // ---------------------------------------------------------------- contact callbacks

    void Touch(Collider a, Collider b, bool trigger, int manifold)
    {
        long key = PairKey(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
            pairs[key] = pair;
            Begin(pair, a, b, trigger);
        }
        else if (pair.LastStep == stepIndex) return;  // already seen this step
        else if (!pair.Valid || pair.IsTrigger != trigger || pair.LastStep != stepIndex - 1)
            Begin(pair, a, b, trigger);               // dropped or changed since: a fresh contact
        pair.LastStep = stepIndex;
        seenNow.Add(pair);

        if (manifold >= 0)
        {
            ref Manifold m = ref manifolds[manifold];
            bool aFirst = pair.A == m.A;
            Collider first = pair.A, second = pair.B;
            Vector3 n = aFirst ? m.Normal : -m.Normal;        // from pair.A to pair.B
            Vector3 relBA = aFirst ? m.RelativeVelocity : -m.RelativeVelocity;
            if (pair.FirstStep == stepIndex && approachBefore.TryGetValue(key, out var approach))
            {
                if (pair.A.Serial > pair.B.Serial) approach = -approach;
                if (approach.LengthSquared() > relBA.LengthSquared()) relBA = approach;
            }
            Fill(pair.ForA, second, first, m.Deepest, -n, -relBA);
            Fill(pair.ForB, first, second, m.Deepest, n, relBA);
        }
    }

    void Begin(Pair pair, Collider a, Collider b, bool trigger)
    {
        pair.A = a;
        pair.B = b;
        pair.EpochA = a.Epoch;
        pair.EpochB = b.Epoch;
        pair.IsTrigger = trigger;
        pair.FirstStep = stepIndex;
    }

    static void Fill(Collision c, Collider other, Collider own, Vector3 point, Vector3 normal, Vector3 relative)
    {
        c.Collider = other;
        c.OwnCollider = own;
        c.Point = point;
        c.Normal = normal;
        c.RelativeVelocity = relative;
    }

    /// <summary>
    /// Every exit of the step, then every enter, then the stays. A pair whose collider was
    /// switched off or destroyed, also by an earlier call of this pass, gets no more calls; but a
    /// call that has begun reaches both sides, so a snow piece that switches itself off on enter
    /// does not hide the enter from the blade that cleared it.
    /// </summary>
    void RaiseContactEvents()
    {
        exits.Clear();
        enters.Clear();
        stays.Clear();
        foreach (var pair in seenBefore)
        {
            if (pair.LastStep == stepIndex) continue;
            pairs.Remove(PairKey(pair.A, pair.B));
            if (pair.Valid) exits.Add(pair);
            else Release(pair);
        }
        foreach (var pair in seenNow)
            (pair.FirstStep == stepIndex ? enters : stays).Add(pair);

        foreach (var pair in exits) Dispatch(pair, ContactPhase.Exit);
        foreach (var pair in enters) Dispatch(pair, ContactPhase.Enter);
        foreach (var pair in stays) Dispatch(pair, ContactPhase.Stay);

        foreach (var pair in exits) Release(pair);
        // Let go of this step's colliders, so destroyed ones are not kept alive by the arrays.
        Array.Clear(manifolds, 0, manifoldCount);
        manifoldCount = 0;
        (seenBefore, seenNow) = (seenNow, seenBefore);
        seenNow.Clear();
        (approachBefore, approachNow) = (approachNow, approachBefore);
        approachNow.Clear();
    }

    void Release(Pair pair)
    {
        pair.A = pair.B = null!;
        pair.ForA.Collider = pair.ForA.OwnCollider = pair.ForB.Collider = pair.ForB.OwnCollider = null!;
        pairPool.Push(pair);
    }

    void Dispatch(Pair pair, ContactPhase phase)
    {
        if (!pair.Valid || Events == null) return;
        Notify(pair, pair.A, pair.B, pair.ForA, phase);
        Notify(pair, pair.B, pair.A, pair.ForB, phase);
    }

    // The collider's own object hears first, then the object of the body it moves with.
    void Notify(Pair pair, Collider self, Collider other, Collision collision, ContactPhase phase)
    {
        NotifyObject(pair, self.GameObject, other, collision, phase);
        var body = self.Body;
        if (body != null && body.GameObject != self.GameObject)
            NotifyObject(pair, body.GameObject, other, collision, phase);
    }

    void NotifyObject(Pair pair, GameObject target, Collider other, Collision collision, ContactPhase phase)
    {
        if (pair.IsTrigger) Events!.Trigger(target, other, phase);
        else Events!.Collision(target, collision, phase);
    }
}
