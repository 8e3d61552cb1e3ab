using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// Exact shape tests: overlap for triggers, contact manifolds for solids. A manifold has one
/// normal pointing from shape A to shape B and up to <see cref="MaxPoints"/> points, each with
/// its separation (negative when the shapes interpenetrate). Points up to <c>margin</c> apart are
/// kept too: the solver uses them as speculative contacts, so fast bodies stop at a wall instead
/// of passing through it.
/// </summary>
internal static class Narrowphase
{
    public const int MaxPoints = 8;

    /// <summary>Whether the two shapes interpenetrate (triggers).</summary>
    public static bool Overlaps(in CollisionShape a, in CollisionShape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxesOverlap(a, b);
        Span<Vector3> p = stackalloc Vector3[MaxPoints];
        Span<float> s = stackalloc float[MaxPoints];
        int n = Collide(a, b, 0f, p, s, out _);
        for (int i = 0; i < n; i++) if (s[i] < 0f) return true;
        return false;
    }

    // Separating axes only: no contact points are needed for a trigger.
    static bool BoxesOverlap(in CollisionShape a, in CollisionShape b)
    {
        Vector3 d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(Vector3.Dot(d, a.Axis(i))) >= a.HalfOf(i) + Project(b, a.Axis(i))) return false;
            if (MathF.Abs(Vector3.Dot(d, b.Axis(i))) >= Project(a, b.Axis(i)) + b.HalfOf(i)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            Vector3 l = Vector3.Cross(a.Axis(i), b.Axis(j));
            if (l.LengthSquared() < 1e-8f) continue;
            if (MathF.Abs(Vector3.Dot(d, l)) >= Project(a, l) + Project(b, l)) return false;
        }
        return true;
    }

    /// <summary>Contact points between two shapes closer than <paramref name="margin"/>; returns their count.</summary>
    public static int Collide(in CollisionShape a, in CollisionShape b, float margin, Span<Vector3> points, Span<float> separations, out Vector3 normal)
    {
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere) return SphereSphere(a, b, margin, points, separations, out normal);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, margin, points, separations, out normal);
        if (a.Kind == ShapeKind.Sphere)
        {
            int n = SphereBox(a, b, margin, points, separations, out Vector3 boxToSphere);
            normal = -boxToSphere;
            return n;
        }
        return SphereBox(b, a, margin, points, separations, out normal);
    }

    static int SphereSphere(in CollisionShape a, in CollisionShape b, float margin, Span<Vector3> points, Span<float> seps, out Vector3 normal)
    {
        Vector3 d = b.Center - a.Center;
        float dist = d.Length();
        float sep = dist - a.Radius - b.Radius;
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        if (sep > margin) return 0;
        points[0] = a.Center + normal * (a.Radius + sep * 0.5f);
        seps[0] = sep;
        return 1;
    }

    // Normal points from the box towards the sphere.
    static int SphereBox(in CollisionShape sphere, in CollisionShape box, float margin, Span<Vector3> points, Span<float> seps, out Vector3 normal)
    {
        Vector3 rel = sphere.Center - box.Center;
        Vector3 local = new(Vector3.Dot(rel, box.AxisX), Vector3.Dot(rel, box.AxisY), Vector3.Dot(rel, box.AxisZ));
        Vector3 clamped = Vector3.Clamp(local, -box.Half, box.Half);
        Vector3 surface;
        float sep;
        if (clamped == local)
        {
            // Centre inside the box: leave through the nearest face.
            Vector3 room = box.Half - Vector3.Abs(local);
            int axis = room.X <= room.Y && room.X <= room.Z ? 0 : room.Y <= room.Z ? 1 : 2;
            float sign = Component(local, axis) >= 0f ? 1f : -1f;
            normal = box.Axis(axis) * sign;
            sep = -(Component(room, axis) + sphere.Radius);
            surface = sphere.Center + normal * Component(room, axis);
        }
        else
        {
            surface = box.Center + box.AxisX * clamped.X + box.AxisY * clamped.Y + box.AxisZ * clamped.Z;
            Vector3 d = sphere.Center - surface;
            float dist = d.Length();
            normal = dist > 1e-6f ? d / dist : box.AxisY;
            sep = dist - sphere.Radius;
        }
        if (sep > margin) return 0;
        points[0] = surface + normal * (sep * 0.5f);
        seps[0] = sep;
        return 1;
    }

    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    // Half-length of a box's shadow on an axis.
    static float Project(in CollisionShape box, Vector3 axis)
        => box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
         + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
         + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// Separating-axis test over the 15 axes of two boxes; the least-separated axis gives the
    /// normal. Face axes win ties (edge axes only when clearly better), since faces give the
    /// stable multi-point contacts a box resting on the ground needs.
    /// </summary>
    static int BoxBox(in CollisionShape a, in CollisionShape b, float margin, Span<Vector3> points, Span<float> seps, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        Vector3 d = b.Center - a.Center;
        float bestFace = float.NegativeInfinity;
        int faceAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            Vector3 l = a.Axis(i);
            float sep = MathF.Abs(Vector3.Dot(d, l)) - a.HalfOf(i) - Project(b, l);
            if (sep > margin) return 0;
            if (sep > bestFace) { bestFace = sep; faceAxis = i; }
        }
        for (int j = 0; j < 3; j++)
        {
            Vector3 l = b.Axis(j);
            float sep = MathF.Abs(Vector3.Dot(d, l)) - Project(a, l) - b.HalfOf(j);
            if (sep > margin) return 0;
            if (sep > bestFace + 1e-4f) { bestFace = sep; faceAxis = 3 + j; }
        }
        float bestEdge = float.NegativeInfinity;
        int edgeA = -1, edgeB = -1;
        Vector3 edgeAxis = default;
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            Vector3 l = Vector3.Cross(a.Axis(i), b.Axis(j));
            float len = l.Length();
            if (len < 1e-4f) continue; // parallel edges: the face axes cover them
            l /= len;
            float sep = MathF.Abs(Vector3.Dot(d, l)) - Project(a, l) - Project(b, l);
            if (sep > margin) return 0;
            if (sep > bestEdge) { bestEdge = sep; edgeA = i; edgeB = j; edgeAxis = l; }
        }

        if (edgeA >= 0 && bestEdge > bestFace + 0.01f + 0.05f * MathF.Abs(bestFace))
        {
            normal = Vector3.Dot(d, edgeAxis) < 0f ? -edgeAxis : edgeAxis;
            points[0] = EdgeContact(a, b, edgeA, edgeB, normal);
            seps[0] = bestEdge;
            return 1;
        }

        if (faceAxis < 3)
        {
            Vector3 n = a.Axis(faceAxis);
            if (Vector3.Dot(d, n) < 0f) n = -n;
            normal = n;
            return FaceContact(a, faceAxis, b, n, margin, points, seps);
        }
        else
        {
            Vector3 n = b.Axis(faceAxis - 3);
            if (Vector3.Dot(-d, n) < 0f) n = -n; // from B towards A
            normal = -n;
            return FaceContact(b, faceAxis - 3, a, n, margin, points, seps);
        }
    }

    /// <summary>
    /// Clips the incident box's face most opposed to <paramref name="n"/> against the side planes
    /// of the reference face; the points below (or just above) the reference face are the contacts.
    /// </summary>
    static int FaceContact(in CollisionShape reference, int refAxis, in CollisionShape incident, Vector3 n, float margin, Span<Vector3> points, Span<float> seps)
    {
        Vector3 faceCenter = reference.Center + n * reference.HalfOf(refAxis);

        int k = 0;
        float most = -1f;
        for (int i = 0; i < 3; i++)
        {
            float dot = MathF.Abs(Vector3.Dot(incident.Axis(i), n));
            if (dot > most) { most = dot; k = i; }
        }
        Vector3 incNormal = incident.Axis(k) * (Vector3.Dot(incident.Axis(k), n) > 0f ? -1f : 1f);
        Vector3 ic = incident.Center + incNormal * incident.HalfOf(k);
        Vector3 e1 = incident.Axis((k + 1) % 3) * incident.HalfOf((k + 1) % 3);
        Vector3 e2 = incident.Axis((k + 2) % 3) * incident.HalfOf((k + 2) % 3);

        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        poly[0] = ic + e1 + e2;
        poly[1] = ic - e1 + e2;
        poly[2] = ic - e1 - e2;
        poly[3] = ic + e1 - e2;
        int count = 4;

        for (int side = 1; side <= 2; side++)
        {
            int axis = (refAxis + side) % 3;
            Vector3 u = reference.Axis(axis);
            float offset = Vector3.Dot(u, reference.Center);
            float half = reference.HalfOf(axis);
            count = Clip(poly, count, tmp, u, offset + half);
            count = Clip(tmp, count, poly, -u, -offset + half);
            if (count == 0) return 0;
        }

        int written = 0;
        for (int i = 0; i < count && written < MaxPoints; i++)
        {
            float sep = Vector3.Dot(poly[i] - faceCenter, n);
            if (sep > margin) continue;
            points[written] = poly[i] - n * (sep * 0.5f);
            seps[written] = sep;
            written++;
        }
        return written;
    }

    // Sutherland–Hodgman: keeps the part of the polygon where dot(n, p) <= d.
    static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 n, float d)
    {
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = input[i], q = input[(i + 1) % count];
            float dp = Vector3.Dot(n, p) - d, dq = Vector3.Dot(n, q) - d;
            if (dp <= 0f) output[written++] = p;
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
                output[written++] = p + (q - p) * (dp / (dp - dq));
        }
        return written;
    }

    // Closest points of the two supporting edges, for an edge-on-edge contact.
    static Vector3 EdgeContact(in CollisionShape a, in CollisionShape b, int ia, int ib, Vector3 n)
    {
        Vector3 pa = a.Center, pb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k != ia) pa += a.Axis(k) * (a.HalfOf(k) * (Vector3.Dot(a.Axis(k), n) >= 0f ? 1f : -1f));
            if (k != ib) pb += b.Axis(k) * (b.HalfOf(k) * (Vector3.Dot(b.Axis(k), n) >= 0f ? -1f : 1f));
        }
        Vector3 da = a.Axis(ia), db = b.Axis(ib);
        Vector3 r = pa - pb;
        float bb = Vector3.Dot(da, db), c = Vector3.Dot(da, r), f = Vector3.Dot(db, r);
        float denom = 1f - bb * bb;
        float s = denom > 1e-6f ? (bb * f - c) / denom : 0f;
        s = Math.Clamp(s, -a.HalfOf(ia), a.HalfOf(ia));
        float t = Math.Clamp(bb * s + f, -b.HalfOf(ib), b.HalfOf(ib));
        return ((pa + da * s) + (pb + db * t)) * 0.5f;
    }

    /// <summary>Where a ray first enters the shape; a ray starting inside a shape does not hit it.</summary>
    public static bool Ray(in CollisionShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Kind == ShapeKind.Sphere)
        {
            Vector3 m = origin - s.Center;
            float c = Vector3.Dot(m, m) - s.Radius * s.Radius;
            if (c <= 0f) return false; // inside
            float b = Vector3.Dot(m, dir);
            if (b > 0f) return false;  // outside and pointing away
            float disc = b * b - c;
            if (disc < 0f) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = MathF.Max(t, 0f);
            normal = Vector3.Normalize(origin + dir * distance - s.Center);
            return true;
        }

        // Slabs in the box's own axes: exact for rotated boxes.
        Vector3 rel = origin - s.Center;
        float tMin = float.NegativeInfinity, tMax = maxDistance;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = s.Axis(i);
            float o = Vector3.Dot(rel, axis), d = Vector3.Dot(dir, axis), h = s.HalfOf(i);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (-h - o) * inv, t2 = (h - o) * inv;
            float sign = -1f; // entering through the −axis face
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; hitAxis = i; hitSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (hitAxis < 0 || tMin < 0f) return false; // origin inside (or a degenerate box)
        distance = tMin;
        normal = s.Axis(hitAxis) * hitSign;
        return true;
    }
}
