using System.Numerics;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// A coarse picture, made on the CPU each frame, of how far away the big boxes in view (houses,
/// shops, walls) are, so that what lies wholly behind them is not sent to the GPU: from a street
/// most of the town is hidden behind its first row of houses, and on a CPU rasteriser every
/// triangle submitted costs the frame, seen or not.
/// <para>
/// It only ever hides what is truly hidden. Rays through the corners of a grid of cells over the
/// screen find the nearest box; a cell counts as covered only when all four of its corner rays
/// hit the same box, and then at the farthest of the four depths. A box is convex, so every ray
/// through the cell hits it, and no nearer than that. Something is hidden when each cell that its
/// bounds cover on screen is covered nearer than its own nearest point.
/// </para>
/// </summary>
public sealed class OcclusionGrid
{
    public const int Columns = 80, Rows = 45;
    const int CornerColumns = Columns + 1, CornerRows = Rows + 1;

    /// <summary>The depth of the nearest box along each corner ray, and which box it was (−1: none).</summary>
    readonly float[] cornerDepth = new float[CornerColumns * CornerRows];
    readonly int[] cornerBox = new int[CornerColumns * CornerRows];
    /// <summary>Per cell: the depth that every ray through it reaches a box by, or infinity.</summary>
    readonly float[] cellDepth = new float[Columns * Rows];

    Vector3 eye;
    Quaternion inverseRotation;
    float tanX, tanY, near;
    int boxes;

    /// <summary>Boxes drawn into the picture this frame.</summary>
    public int Occluders => boxes;

    /// <summary>Starts a frame's picture for a camera (in our space); <paramref name="aspect"/> is width ÷ height.</summary>
    public void Begin(Vector3 eyePosition, Quaternion rotation, float fovYDegrees, float aspect, float nearPlane)
    {
        eye = eyePosition;
        inverseRotation = Quaternion.Inverse(rotation);
        tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        tanX = tanY * aspect;
        near = MathF.Max(nearPlane, 0.01f);
        boxes = 0;
        Array.Fill(cornerDepth, float.PositiveInfinity);
        Array.Fill(cornerBox, -1);
    }

    /// <summary>
    /// Adds a solid box (in our space): its centre and the three half-edge vectors from it to the
    /// middles of its faces, which must be at right angles. A box the eye is in, or that reaches
    /// behind the near plane, is left out: it would hide nothing that the view test keeps.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ)
    {
        Vector3 c = ToView(center);
        Span<Vector3> axes = [Vector3.Transform(halfX, inverseRotation), Vector3.Transform(halfY, inverseRotation), Vector3.Transform(halfZ, inverseRotation)];

        // Where it lies on the grid, from its corners.
        float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            Vector3 p = c + ((k & 1) != 0 ? axes[0] : -axes[0]) + ((k & 2) != 0 ? axes[1] : -axes[1]) + ((k & 4) != 0 ? axes[2] : -axes[2]);
            if (p.Z <= near) return;
            float u = p.X / (p.Z * tanX), v = p.Y / (p.Z * tanY);
            minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
            minV = MathF.Min(minV, v); maxV = MathF.Max(maxV, v);
        }
        int i0 = Math.Max(0, (int)MathF.Ceiling(ToColumn(minU))), i1 = Math.Min(Columns, (int)MathF.Floor(ToColumn(maxU)));
        int j0 = Math.Max(0, (int)MathF.Ceiling(ToRow(minV))), j1 = Math.Min(Rows, (int)MathF.Floor(ToRow(maxV)));
        // Too small to hold the four corners of a cell: it could cover none.
        if (i1 - i0 < 1 || j1 - j0 < 1) return;

        // Along a ray t·(u·tanX, v·tanY, 1) the box's slabs are crossed where t·(d·e) meets c·e ± |e|²;
        // d·e is affine in (u, v), so it is stepped along the grid instead of worked out afresh.
        Span<float> lo = stackalloc float[3], hi = stackalloc float[3], du = stackalloc float[3], dv = stackalloc float[3], d0 = stackalloc float[3];
        bool inside = true;
        for (int k = 0; k < 3; k++)
        {
            Vector3 e = axes[k];
            float ce = Vector3.Dot(c, e), ee = e.LengthSquared();
            lo[k] = ce - ee;
            hi[k] = ce + ee;
            inside &= lo[k] < 0f && hi[k] > 0f;
            du[k] = e.X * tanX * 2f / Columns;
            dv[k] = e.Y * tanY * 2f / Rows;
            d0[k] = -e.X * tanX - e.Y * tanY + e.Z;
        }
        if (inside) return;

        int id = boxes++;
        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        {
            float enter = near, leave = float.PositiveInfinity;
            for (int k = 0; k < 3; k++)
            {
                float d = d0[k] + du[k] * i + dv[k] * j;
                if (MathF.Abs(d) < 1e-9f)
                {
                    if (lo[k] > 0f || hi[k] < 0f) { enter = float.PositiveInfinity; break; }
                    continue;
                }
                float a = lo[k] / d, b = hi[k] / d;
                if (a > b) (a, b) = (b, a);
                enter = MathF.Max(enter, a);
                leave = MathF.Min(leave, b);
            }
            if (enter > leave) continue;
            int at = j * CornerColumns + i;
            if (enter < cornerDepth[at])
            {
                cornerDepth[at] = enter;
                cornerBox[at] = id;
            }
        }
    }

    /// <summary>Turns the corner rays into cells; call after the last box and before the tests.</summary>
    public void End()
    {
        for (int j = 0; j < Rows; j++)
        for (int i = 0; i < Columns; i++)
        {
            int a = j * CornerColumns + i, b = a + 1, c = a + CornerColumns, d = c + 1;
            int box = cornerBox[a];
            cellDepth[j * Columns + i] = box >= 0 && cornerBox[b] == box && cornerBox[c] == box && cornerBox[d] == box
                ? MathF.Max(MathF.Max(cornerDepth[a], cornerDepth[b]), MathF.Max(cornerDepth[c], cornerDepth[d]))
                : float.PositiveInfinity;
        }
    }

    /// <summary>True when an axis-aligned box (in our space) lies wholly behind the boxes of the picture.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (boxes == 0) return false;
        float nearest = float.MaxValue, minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            Vector3 p = ToView(new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z));
            if (p.Z <= near) return false;
            nearest = MathF.Min(nearest, p.Z);
            float u = p.X / (p.Z * tanX), v = p.Y / (p.Z * tanY);
            minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
            minV = MathF.Min(minV, v); maxV = MathF.Max(maxV, v);
        }
        // Off the screen it is not seen either: only the cells on the screen need cover it.
        int i0 = Math.Max(0, (int)MathF.Floor(ToColumn(minU))), i1 = Math.Min(Columns - 1, (int)MathF.Ceiling(ToColumn(maxU)) - 1);
        int j0 = Math.Max(0, (int)MathF.Floor(ToRow(minV))), j1 = Math.Min(Rows - 1, (int)MathF.Ceiling(ToRow(maxV)) - 1);
        if (i0 > i1 || j0 > j1) return false;
        for (int j = j0; j <= j1; j++)
        {
            int row = j * Columns;
            for (int i = i0; i <= i1; i++)
                if (!(cellDepth[row + i] < nearest - Margin)) return false;
        }
        return true;
    }

    /// <summary>How much nearer the cover must be (metres): what merely touches a box is drawn.</summary>
    const float Margin = 0.01f;

    Vector3 ToView(Vector3 p) => Vector3.Transform(p - eye, inverseRotation);
    static float ToColumn(float u) => (u + 1f) * 0.5f * Columns;
    static float ToRow(float v) => (v + 1f) * 0.5f * Rows;
}
