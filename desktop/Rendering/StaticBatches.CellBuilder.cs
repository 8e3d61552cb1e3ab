using System.Numerics;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

// What turns a cell's pieces into triangles.
public sealed partial class StaticBatches
{
    /// <summary>
    /// What builds the parts of cells, with its own scratch buffers: one serves the frames that
    /// change a few cells, and when many change at once (a level's first frame, a new light),
    /// several build them side by side and the drawing thread uploads what they made.
    /// </summary>
    sealed class CellBuilder
    {
        // What is being built, per slot: a part of each kind, and the far forms of the props' kinds.
        readonly Builder[] builders = new Builder[Slots];
        // Builders whose parts went up, ready to be filled again, per slot.
        readonly List<Builder>[] spare = new List<Builder>[Slots];

        readonly StaticBatches owner;

        public CellBuilder(StaticBatches owner)
        {
            this.owner = owner;
            for (int i = 0; i < Slots; i++) (builders[i], spare[i]) = (new Builder(i), new List<Builder>());
        }

        // Slots 0..3 hold the kinds (the props' in their near form), 4 and 5 the props' far
        // forms, 6 the large props' farthest.
        const int Slots = Kinds + 3, FarthestSlot = Kinds + 2;
        static int FarSlot(int kind) => Kinds + (kind & SmallKind);

        /// <summary>
        /// Parts built and waiting for <see cref="UploadPending"/> on the drawing thread, with what
        /// they are built of; when null, each part is uploaded as soon as it is built.
        /// </summary>
        public List<(Cell Cell, Part Part, Builder Data)>? Pending;

        public sealed class Builder(int slot)
        {
            public readonly int Slot = slot;
            public readonly int Kind = slot < Kinds ? slot : slot == FarthestSlot ? PropKind : (slot - Kinds) | PropKind;
            public readonly Form Form = slot == FarthestSlot ? Form.Farthest : slot >= Kinds ? Form.Far : (slot & PropKind) != 0 ? Form.Near : Form.All;
            public bool Small => (Kind & SmallKind) != 0;
            public readonly List<Vector3> P = new();
            public readonly List<uint> C = new();
            public readonly List<ushort> I = new();
            public Vector3 Min, Max;

            public void Clear()
            {
                P.Clear(); C.Clear(); I.Clear();
                Min = new Vector3(float.MaxValue);
                Max = new Vector3(float.MinValue);
            }
        }

        /// <summary>Height of the ground: nothing is seen from below it, as no camera goes there.</summary>
        const float GroundLevel = 0.01f;
        int[] remap = new int[64];

        /// <summary>Builds the given kinds of part of a cell, whose old parts of those kinds are gone.</summary>
        public void Build(Cell cell, int kinds)
        {
            foreach (var b in builders) b.Clear();
            var order = DrawOrder(cell, kinds);
            CollectBlocks(order);
            CollectFaces();
            // The plain boxes first (none is wide), so what lies on the ground is drawn before it.
            for (int k = 0; k < blocks.Count; k++) AddBlock(cell, blocks[k], blockHidden[k]);
            foreach (var r in order)
            {
                var e = owner.entries[r];
                Vector3 size = r.Size * r.Transform.LossyScale;
                var shape = Geometry.ForSize(r.Shape, size);
                if (IsPlainBox(e, shape)) continue;
                Matrix4x4 m = Space.ToRaylib(Space.ObjectMatrix(r));
                Matrix4x4 normalMatrix = Geometry.NormalMatrix(m);
                var baseColor = new Vector3(r.Color.R, r.Color.G, r.Color.B);
                if (e.Min != e.Max)
                {
                    AddCut(cell, Room(cell, builders[e.Kind], shape), shape, m, normalMatrix, baseColor, r.Emissive);
                    continue;
                }
                AddShape(Room(cell, builders[e.Kind], shape), shape, m, normalMatrix, baseColor, r.Emissive, hidden: 0);
                if ((e.Kind & PropKind) == 0) continue;
                var far = Geometry.FarFormOf(r.Shape, size)!.Value;
                AddShape(Room(cell, builders[FarSlot(e.Kind)], far), far, m, normalMatrix, baseColor, r.Emissive, hidden: 0);
                if (e.Kind != PropKind) continue;
                var farthest = Geometry.FarFormOf(r.Shape, size, farthest: true)!.Value;
                AddShape(Room(cell, builders[FarthestSlot], farthest), farthest, m, normalMatrix, baseColor, r.Emissive, hidden: 0);
            }
            for (int k = 0; k < builders.Length; k++) Flush(cell, builders[k]);
        }

        /// <summary>The triangles of a shape under a matrix, leaving out the faces (of a box: bits of 4 vertices) in <paramref name="hidden"/>.</summary>
        void AddShape(Builder b, Geometry.Indexed shape, in Matrix4x4 m, in Matrix4x4 normalMatrix, Vector3 baseColor, bool emissive, int hidden)
        {
            if (remap.Length < shape.Positions.Length) remap = new int[shape.Positions.Length];
            for (int i = 0; i < shape.Positions.Length; i++)
            {
                if ((hidden & (1 << (i / 4))) != 0) { remap[i] = -1; continue; }
                Vector3 p = Vector3.Transform(shape.Positions[i], m);
                Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
                // Faces that look down from the ground (the bottoms of snow, kerbs and houses) are never seen.
                if (normal.Y < -0.99f && p.Y <= GroundLevel) { remap[i] = -1; continue; }
                remap[i] = b.P.Count;
                Add(b, p, Lit(baseColor, normal, emissive));
            }
            var idx = shape.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int i0 = remap[idx[t]], i1 = remap[idx[t + 1]], i2 = remap[idx[t + 2]];
                if (i0 < 0 || i1 < 0 || i2 < 0) continue;
                b.I.Add((ushort)i0);
                b.I.Add((ushort)i1);
                b.I.Add((ushort)i2);
            }
        }

        void AddBlock(Cell cell, in Block block, int hidden)
        {
            var box = Geometry.IndexedOf(Shape.Box);
            AddShape(Room(cell, builders[block.Kind], box), box, block.M, block.NormalMatrix, block.Color, block.Emissive, hidden);
        }

        // Indices are 16-bit: when the shape would not fit, the full part is uploaded and a new one started.
        Builder Room(Cell cell, Builder b, Geometry.Indexed shape) => b.P.Count + shape.Positions.Length > ushort.MaxValue ? Flush(cell, b) : b;

        /// <summary>
        /// A plain box of a cell as it is drawn: one piece, or a run of equal pieces laid end to end
        /// along their length (a band of snow on a straight street), which as one box has the same
        /// outside with a tenth of the triangles. Matrices are raylib's.
        /// </summary>
        readonly record struct Block(Matrix4x4 M, Matrix4x4 NormalMatrix, Vector3 Color, bool Emissive, int Kind);

        /// <summary>A plain box waiting to be merged: what must be equal for a run, then where it lies along its length.</summary>
        readonly record struct Candidate(int Kind, uint Color, bool Emissive, Int3 Across, Int3 Up, Int3 Along, Int3 Line, float T, float Length, Matrix4x4 M, Vector3 BaseColor)
        {
            public static int Compare(Candidate a, Candidate b)
            {
                int c = a.Kind.CompareTo(b.Kind);
                if (c == 0) c = a.Color.CompareTo(b.Color);
                if (c == 0) c = a.Emissive.CompareTo(b.Emissive);
                if (c == 0) c = a.Across.CompareTo(b.Across);
                if (c == 0) c = a.Up.CompareTo(b.Up);
                if (c == 0) c = a.Along.CompareTo(b.Along);
                if (c == 0) c = a.Line.CompareTo(b.Line);
                return c != 0 ? c : a.T.CompareTo(b.T);
            }

            public bool SameRunAs(in Candidate o) => Kind == o.Kind && Color == o.Color && Emissive == o.Emissive
                && Across == o.Across && Up == o.Up && Along == o.Along && Line == o.Line;
        }

        readonly List<Candidate> candidates = new();
        readonly List<Block> blocks = new();
        readonly List<int> blockHidden = new();
        const float Centimetre = 0.01f;

        // The plain boxes of the pieces being rebuilt, runs of them end to end merged into one.
        void CollectBlocks(List<MeshRenderer> order)
        {
            candidates.Clear();
            blocks.Clear();
            foreach (var r in order)
            {
                var e = owner.entries[r];
                if (!IsPlainBox(e, Geometry.ForSize(r.Shape, r.Size * r.Transform.LossyScale))) continue;
                var m = Space.ObjectMatrix(r);
                Vector3 across = new(m.M11, m.M12, m.M13), up = new(m.M21, m.M22, m.M23), along = new(m.M31, m.M32, m.M33);
                float length = along.Length();
                Vector3 u = length > 1e-4f ? along / length : Vector3.UnitZ;
                float t = Vector3.Dot(m.Translation, u);
                candidates.Add(new Candidate(e.Kind, Geometry.Pack(r.Color), r.Emissive, Int3.Of(across, Centimetre), Int3.Of(up, Centimetre),
                    Int3.Of(u, 0.001f), Int3.Of(m.Translation - u * t, Centimetre), t, length, m, new Vector3(r.Color.R, r.Color.G, r.Color.B)));
            }
            candidates.Sort(Candidate.Compare);
            for (int i = 0; i < candidates.Count;)
            {
                // The run goes on while the next one starts where this one ends.
                int last = i;
                while (last + 1 < candidates.Count && candidates[last + 1].SameRunAs(candidates[i])
                    && MathF.Abs(candidates[last + 1].T - candidates[last].T - (candidates[last + 1].Length + candidates[last].Length) / 2f) < Centimetre)
                    last++;
                var first = candidates[i];
                var m = first.M;
                if (last > i)
                {
                    var end = candidates[last];
                    float from = first.T - first.Length / 2f, to = end.T + end.Length / 2f;
                    Vector3 u = new Vector3(m.M31, m.M32, m.M33) / first.Length;
                    Vector3 along = u * (to - from), center = m.Translation + u * ((from + to) / 2f - first.T);
                    m.M31 = along.X; m.M32 = along.Y; m.M33 = along.Z;
                    m.Translation = center;
                }
                var raylib = Space.ToRaylib(m);
                blocks.Add(new Block(raylib, Geometry.NormalMatrix(raylib), first.BaseColor, first.Emissive, first.Kind));
                i = last + 1;
            }
        }

        /// <summary>A face of a box in a cell: its corners to the centimetre (sorted), the way it looks and the kind of part.</summary>
        internal readonly record struct Face(Int3 A, Int3 B, Int3 C, Int3 D, Int3 Normal, int Kind)
        {
            public Face Opposite => this with { Normal = new Int3(-Normal.X, -Normal.Y, -Normal.Z) };
        }

        internal readonly record struct Int3(int X, int Y, int Z) : IComparable<Int3>
        {
            public static Int3 Of(Vector3 v, float unit) => new((int)MathF.Round(v.X / unit), (int)MathF.Round(v.Y / unit), (int)MathF.Round(v.Z / unit));
            public int CompareTo(Int3 o) => X != o.X ? X.CompareTo(o.X) : Y != o.Y ? Y.CompareTo(o.Y) : Z.CompareTo(o.Z);
        }

        // The faces of this cell's boxes in the kinds being rebuilt: a face that meets the face of a
        // touching neighbour (the inner sides of a band of snow) is inside and never seen. Only the
        // same kind of part is looked at, so a rebuild of one kind never changes what the other hides.
        readonly HashSet<Face> faces = new();
        readonly Int3[] corners = new Int3[4];

        /// <summary>An unsplit box in one cell: its faces are the triangles 2f and 2f + 1, on the vertices 4f..4f + 3.</summary>
        static bool IsPlainBox(Entry e, Geometry.Indexed shape) => e.Shape == Shape.Box && e.Min == e.Max && shape.Indices.Length == 36 && shape.Positions.Length == 24;

        readonly List<Face> cellFaces = new();

        // Every face is worked out once: first all of them, then which meet an opposite one.
        void CollectFaces()
        {
            faces.Clear();
            cellFaces.Clear();
            blockHidden.Clear();
            var box = Geometry.IndexedOf(Shape.Box);
            foreach (var block in blocks)
                for (int f = 0; f < 6; f++)
                {
                    var face = FaceOf(box, f, block.M, block.NormalMatrix, block.Kind);
                    faces.Add(face);
                    cellFaces.Add(face);
                }
            int at = 0;
            foreach (var _ in blocks)
            {
                int hidden = 0;
                for (int f = 0; f < 6; f++)
                    if (faces.Contains(cellFaces[at++].Opposite)) hidden |= 1 << f;
                blockHidden.Add(hidden);
            }
        }

        void Swap(int i, int j)
        {
            if (corners[i].CompareTo(corners[j]) > 0) (corners[i], corners[j]) = (corners[j], corners[i]);
        }

        Face FaceOf(Geometry.Indexed shape, int f, in Matrix4x4 m, in Matrix4x4 normalMatrix, int kind)
        {
            for (int k = 0; k < 4; k++) corners[k] = Int3.Of(Vector3.Transform(shape.Positions[4 * f + k], m), Centimetre);
            // Sorted by a network of five swaps.
            Swap(0, 1); Swap(2, 3); Swap(0, 2); Swap(1, 3); Swap(1, 2);
            Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[4 * f], normalMatrix));
            return new Face(corners[0], corners[1], corners[2], corners[3], Int3.Of(normal, 0.01f), kind);
        }

        readonly List<MeshRenderer> order = new();
        readonly List<(float Area, MeshRenderer Renderer)> wide = new();

        /// <summary>
        /// The pieces of the kinds being rebuilt, the wide ones (streets, cover, the ground) last and
        /// the widest of them last of all: what lies on the ground is drawn before it, so the
        /// rasteriser's depth test skips the ground's hidden pixels instead of shading them twice.
        /// </summary>
        List<MeshRenderer> DrawOrder(Cell cell, int kinds)
        {
            order.Clear();
            wide.Clear();
            foreach (var r in cell.Members)
            {
                var e = owner.entries[r];
                if ((kinds & (1 << e.Kind)) == 0) continue;
                if (e.Min == e.Max) order.Add(r);
                else
                {
                    Vector3 size = r.Size * r.Transform.LossyScale;
                    wide.Add((MathF.Abs(size.X * size.Z), r));
                }
            }
            wide.Sort(static (a, b) => a.Area.CompareTo(b.Area));
            foreach (var (_, r) in wide) order.Add(r);
            return order;
        }

        uint Lit(Vector3 baseColor, Vector3 normal, bool emissive)
        {
            Vector3 lit = owner.bakedLight.Apply(baseColor, normal, emissive);
            return Geometry.Pack(new Engine.Color(lit.X, lit.Y, lit.Z, 1f));
        }

        static void Add(Builder b, Vector3 p, uint color)
        {
            b.P.Add(p);
            b.C.Add(color);
            b.Min = Vector3.Min(b.Min, p);
            b.Max = Vector3.Max(b.Max, p);
        }

        // The triangles of a wide piece whose centres lie in this cell's block (the large faces are
        // already split into tiles, so each block gets whole tiles), sharing their vertices.
        void AddCut(Cell cell, Builder b, Geometry.Indexed shape, in Matrix4x4 m, in Matrix4x4 normalMatrix, Vector3 baseColor, bool emissive)
        {
            if (remap.Length < shape.Positions.Length) remap = new int[shape.Positions.Length];
            Array.Fill(remap, -1, 0, shape.Positions.Length);
            var idx = shape.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                Vector3 p0 = Vector3.Transform(shape.Positions[idx[t]], m);
                Vector3 p1 = Vector3.Transform(shape.Positions[idx[t + 1]], m);
                Vector3 p2 = Vector3.Transform(shape.Positions[idx[t + 2]], m);
                // Cells are keyed in our space; the vertices are in raylib's (z mirrored).
                if (Snap(CellOf(Space.ToRaylib((p0 + p1 + p2) / 3f))) != cell.Key) continue;
                if (b.P.Count + 3 > ushort.MaxValue)
                {
                    b = Flush(cell, b);
                    Array.Fill(remap, -1, 0, shape.Positions.Length);
                }
                for (int k = 0; k < 3; k++)
                {
                    int i = idx[t + k];
                    if (remap[i] < 0)
                    {
                        Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
                        remap[i] = b.P.Count;
                        Add(b, k == 0 ? p0 : k == 1 ? p1 : p2, Lit(baseColor, normal, emissive));
                    }
                    b.I.Add((ushort)remap[i]);
                }
            }
        }

        /// <summary>Ends the part being built in <paramref name="b"/>; returns the builder to go on with.</summary>
        Builder Flush(Cell cell, Builder b)
        {
            if (b.P.Count == 0) return b;
            // Bounds back in our space (z mirrored) for the view test.
            var part = owner.TakePart();
            (part.Kind, part.Small, part.Form, part.Cell, part.Facing) = (b.Kind, b.Small, b.Form, cell, FacingGroups.Sort(b.P, b.I));
            (part.Center, part.Radius) = (Space.ToRaylib((b.Min + b.Max) * 0.5f), ((b.Max - b.Min) * 0.5f).Length());
            // Raylib's z is ours mirrored, so its lowest z is our highest.
            (part.Min, part.Max) = (new Vector3(b.Min.X, b.Min.Y, -b.Max.Z), new Vector3(b.Max.X, b.Max.Y, -b.Min.Z));
            if (Pending == null)
            {
                owner.Upload(cell, part, b);
                b.Clear();
                return b;
            }
            Pending.Add((cell, part, b));
            var free = spare[b.Slot];
            Builder next;
            if (free.Count > 0)
            {
                next = free[^1];
                free.RemoveAt(free.Count - 1);
            }
            else next = new Builder(b.Slot);
            next.Clear();
            return builders[b.Slot] = next;
        }

        /// <summary>Uploads the parts built beside the drawing thread (on it), in the order they were built.</summary>
        public void UploadPending(List<Part>? uploaded = null)
        {
            if (Pending == null) return;
            foreach (var (cell, part, data) in Pending)
            {
                owner.Upload(cell, part, data);
                uploaded?.Add(part);
                data.Clear();
                spare[data.Slot].Add(data);
            }
            Pending.Clear();
        }
    }
}
