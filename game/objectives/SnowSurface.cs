using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The snow on the ground as the vehicles feel it: where the band's pieces lie (and where they have
/// been cleared), the cover beside them, the berms the blade rolls off, and, in the wilderness, the
/// snow lying everywhere. It answers how deep the snow is at a point and how much of its top speed a
/// vehicle loses there (<see cref="DragOf"/>). The berms are its own: scenery with no collider and
/// no tag, so nothing counts them and no sensor meets them. A piece counts as cleared once its
/// object is destroyed, so the blade's counting stays where it is.
/// </summary>
public sealed class SnowSurface : Component, IGroundDrag, IHashedState
{
    /// <summary>Depth of snow in metres → share of top speed it takes: cleared road, thin cover, the band, its deepest ridge.</summary>
    public static readonly (float Depth, float Drag)[] Resistance =
    [
        (0f, 0f),
        (SnowCover.Height, 0.03f),
        (0.8f, 0.10f),
        (1.0f, 0.15f),
    ];

    /// <summary>Share of top speed that snow this deep takes: the table, straight between its rows, held past its ends.</summary>
    public static float DragOf(float depth)
    {
        if (depth <= Resistance[0].Depth) return Resistance[0].Drag;
        for (int i = 1; i < Resistance.Length; i++)
        {
            var (d1, r1) = Resistance[i];
            if (depth > d1) continue;
            var (d0, r0) = Resistance[i - 1];
            return r0 + (r1 - r0) * (depth - d0) / (d1 - d0);
        }
        return Resistance[^1].Drag;
    }

    /// <summary>Depth of snow wherever nothing else is known (the forest's); 0 is bare ground.</summary>
    public float everywhere;
    /// <summary>Berms are cut along the ground in squares this wide, one heap a square.</summary>
    public float bermCell = 1.5f;
    /// <summary>Share of the cleared snow that stays in the berm; the rest is sprayed and trodden flat.</summary>
    public float bermShare = 0.25f;
    public float bermHighest = 0.5f;
    public Color bermColor = new(0.93f, 0.95f, 0.98f);

    const float BandCell = 0.5f, CoverCell = 1f;

    readonly Dictionary<long, int> band = new(GridKey.Comparer);
    readonly List<GameObject> pieces = new();
    readonly List<float> pieceDepth = new();
    readonly Dictionary<long, float> cover = new(GridKey.Comparer);
    readonly Dictionary<long, Berm> berms = new(GridKey.Comparer);
    readonly List<Berm> bermsInOrder = new();
    readonly Stack<Berm> spareBerms = new();

    sealed class Berm
    {
        public required MeshRenderer Base, Cap;
        public float Volume, Height;
    }

    /// <summary>The berms laid so far, in the order the blade began them (their heaps waiting hidden are not among them).</summary>
    public int BermCount => bermsInOrder.Count;
    /// <summary>Snow in all berms together, m³ (the cleared volume times <see cref="bermShare"/>).</summary>
    public float BermVolume { get; private set; }

    // ------------------------------------------------------------------ laying

    /// <summary>A band piece: its rectangle on the ground and its depth. It reads as cleared once its object is destroyed.</summary>
    public void AddPiece(GameObject piece, Vector3 at, float heading, Vector2 footprint, float depth)
    {
        int index = pieces.Count;
        pieces.Add(piece);
        pieceDepth.Add(depth);
        Stamp(band, index, at, heading, footprint, BandCell);
    }

    /// <summary>A block of the cover beside the band.</summary>
    public void AddCover(Vector3 at, float heading, Vector2 footprint, float depth)
        => Stamp(cover, depth, at, heading, footprint, CoverCell);

    // Every cell whose middle lies inside the turned rectangle gets the value.
    static void Stamp<T>(Dictionary<long, T> cells, T value, Vector3 at, float heading, Vector2 footprint, float cell)
    {
        float rad = heading * MathX.Deg2Rad;
        Vector2 along = new(MathF.Sin(rad), MathF.Cos(rad)), across = new(along.Y, -along.X);
        Vector2 half = footprint / 2f;
        float reach = half.Length();
        int x0 = (int)MathF.Floor((at.X - reach) / cell), x1 = (int)MathF.Floor((at.X + reach) / cell);
        int z0 = (int)MathF.Floor((at.Z - reach) / cell), z1 = (int)MathF.Floor((at.Z + reach) / cell);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            Vector2 d = new((x + 0.5f) * cell - at.X, (z + 0.5f) * cell - at.Z);
            if (MathF.Abs(Vector2.Dot(d, across)) <= half.X && MathF.Abs(Vector2.Dot(d, along)) <= half.Y) cells[Key(x, z)] = value;
        }
    }

    static long Key(int x, int z) => GridKey.Of(x, z);
    static long KeyAt(Vector3 p, float cell) => Key((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell));

    // ------------------------------------------------------------------ reading

    /// <summary>What lies at a point of the ground and how deep it is (the deepest of what lies there).</summary>
    public (SnowKind Kind, float Depth) At(Vector3 p)
    {
        var kind = SnowKind.Bare;
        float depth = 0f;
        if (band.TryGetValue(KeyAt(p, BandCell), out int i))
        {
            if (pieces[i].IsDestroyed) kind = SnowKind.Cleared;
            else return (SnowKind.Band, pieceDepth[i]);
        }
        if (berms.TryGetValue(KeyAt(p, bermCell), out var berm)) (kind, depth) = (SnowKind.Berm, berm.Height);
        else if (kind == SnowKind.Bare && cover.TryGetValue(KeyAt(p, CoverCell), out float d)) (kind, depth) = (SnowKind.Cover, d);
        else if (kind == SnowKind.Bare && everywhere > 0f) (kind, depth) = (SnowKind.Cover, everywhere);
        return (kind, depth);
    }

    public float DragAt(Vector3 point) => DragOf(At(point).Depth);

    // ------------------------------------------------------------------ berms

    /// <summary>
    /// Makes the heaps of about this many berms at once, hidden, so that ploughing allocates
    /// nothing (a level's route tells how many squares its berms may take).
    /// </summary>
    public void PrepareBerms(int count)
    {
        berms.EnsureCapacity(count);
        bermsInOrder.Capacity = Math.Max(bermsInOrder.Capacity, count);
        for (int i = 0; i < count; i++) spareBerms.Push(NewBerm());
    }

    Berm NewBerm()
    {
        var o = new GameObject(World, "Berm", Transform);
        var berm = new Berm { Base = Heap(o, bermColor), Cap = Heap(o, bermColor.Scale(1.02f)) };
        berm.Base.Visible = berm.Cap.Visible = false;
        return berm;
    }

    /// <summary>
    /// Adds cleared snow to the berm at a point (where the blade's trailing end left it), heading
    /// along the way the blade went. The first snow in a square starts its heap there; more makes it
    /// higher and wider, up to what a vehicle still drives over.
    /// </summary>
    public void AddToBerm(Vector3 at, Vector3 heading, float volume)
    {
        long key = KeyAt(at, bermCell);
        if (!berms.TryGetValue(key, out var berm))
        {
            berm = spareBerms.Count > 0 ? spareBerms.Pop() : NewBerm();
            var t = berm.Base.Transform;
            t.Position = at with { Y = TownMap.GroundY };
            // Turned along the ridge from the heap before it, so a curve's heaps follow the curve.
            Vector3 along = heading with { Y = 0f };
            if (bermsInOrder.Count > 0)
            {
                Vector3 from = (at - bermsInOrder[^1].Base.Transform.Position) with { Y = 0f };
                float gap = from.Length();
                if (gap > bermCell * 0.5f && gap < bermCell * 2.5f) along = from;
            }
            t.Rotation = Rotation.Euler(0f, Rotation.Heading(along), 0f);
            berm.Base.Visible = berm.Cap.Visible = true;
            berms[key] = berm;
            bermsInOrder.Add(berm);
        }
        float kept = volume * bermShare;
        berm.Volume += kept;
        BermVolume += kept;
        Reshape(berm);
    }

    static MeshRenderer Heap(GameObject o, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = Engine.Shape.Box;
        r.Color = color;
        r.Static = true; // changes only when it grows: its cell is rebuilt then
        return r;
    }

    // A rounded heap: a broad foot and a narrower crest, as high as its cross-section allows.
    void Reshape(Berm berm)
    {
        float area = berm.Volume / bermCell;
        float height = MathX.Clamp(0.6f * MathF.Sqrt(area), 0.06f, bermHighest);
        float width = MathX.Clamp(2.5f * height + 0.4f, 0.5f, 1.8f);
        // Grown by steps of 2 cm, so its cell is rebuilt a few times, not at every piece.
        height = MathF.Round(height * 50f) / 50f;
        if (height == berm.Height) return;
        berm.Height = height;
        // Longer than its square, so neighbours overlap into one ridge along a curve as well.
        float length = bermCell * 1.5f;
        berm.Base.Size = new Vector3(width, height * 0.6f, length);
        berm.Base.Offset = new Vector3(0f, height * 0.3f, 0f);
        berm.Cap.Size = new Vector3(width * 0.5f, height, length * 0.95f);
        berm.Cap.Offset = new Vector3(0f, height * 0.5f, 0f);
    }

    /// <summary>The berms' snow, for the state hash (their objects hash where they lie).</summary>
    public long StateBits()
    {
        long h = bermsInOrder.Count;
        foreach (var b in bermsInOrder) h = StateHash.Fold(h, b.Volume);
        return h;
    }
}
