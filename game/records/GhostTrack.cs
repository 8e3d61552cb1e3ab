using System.Buffers.Binary;
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The pose of the player's vehicle over a run, one key a fixed step as it is recorded, counted
/// from the session's first step. What is kept (<see cref="Simplified"/>) are only the keys that
/// a straight blend between neighbours cannot stand for to within <see cref="Tolerance"/> (and
/// <see cref="AngleTolerance"/>) at every step between them: few on a straight road, many in a
/// tight turn or where the vehicle was stopped dead. Keys are held as they are stored,
/// millimetres and rotations in 1/32767ths, so a track read from its file plays exactly as the
/// one recorded.
/// <para>
/// The file: "SLGH", a version, the fixed step's length in engine ticks, the vehicle, the key
/// count, 24 bytes a key (its step, three int32 millimetres, four int16), and an FNV-1a checksum
/// of all that came before; little-endian throughout.
/// </para>
/// </summary>
public sealed class GhostTrack
{
    public const int FileVersion = 1;
    /// <summary>How far the kept track may stray from the recorded one, in metres and degrees, at any step.</summary>
    public const float Tolerance = 0.01f, AngleTolerance = 1f;
    /// <summary>The longest stretch between two kept keys, in fixed steps.</summary>
    public const int MaxGap = 50;
    static ReadOnlySpan<byte> Magic => "SLGH"u8;
    const int HeaderBytes = 4 + 4 + 8 + 4 + 4;
    const int KeyBytes = 24;
    const float Millimetres = 1000f, RotationUnit = 32767f;

    public VehicleKind Vehicle { get; }
    int count;
    int[] steps;       // the fixed step of each key, rising
    int[] positions;   // x, y, z a key
    short[] rotations; // x, y, z, w a key

    /// <param name="expectedKeys">Room for this many keys before the arrays grow (a run records without garbage).</param>
    public GhostTrack(VehicleKind vehicle, int expectedKeys = 64)
    {
        Vehicle = vehicle;
        int room = Math.Max(4, expectedKeys);
        steps = new int[room];
        positions = new int[room * 3];
        rotations = new short[room * 4];
    }

    /// <summary>Keys held.</summary>
    public int Count => count;
    /// <summary>The step of the last key.</summary>
    public int LastStep => count == 0 ? 0 : steps[count - 1];

    /// <summary>Adds the pose at <paramref name="step"/>, after every key so far.</summary>
    public void Add(int step, Vector3 position, Quaternion rotation)
    {
        if (count > 0 && step <= steps[count - 1]) throw new ArgumentException("keys go forward in steps", nameof(step));
        if (count == steps.Length)
        {
            Array.Resize(ref steps, steps.Length * 2);
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref rotations, rotations.Length * 2);
        }
        steps[count] = step;
        positions[count * 3] = Quantise(position.X);
        positions[count * 3 + 1] = Quantise(position.Y);
        positions[count * 3 + 2] = Quantise(position.Z);
        var q = Quaternion.Normalize(rotation);
        if (q.W < 0f) q = -q; // one of the two signs, so neighbours blend the short way
        rotations[count * 4] = Unit(q.X);
        rotations[count * 4 + 1] = Unit(q.Y);
        rotations[count * 4 + 2] = Unit(q.Z);
        rotations[count * 4 + 3] = Unit(q.W);
        count++;
    }

    void CopyKey(GhostTrack from, int key)
    {
        if (count == steps.Length)
        {
            Array.Resize(ref steps, steps.Length * 2);
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref rotations, rotations.Length * 2);
        }
        steps[count] = from.steps[key];
        Array.Copy(from.positions, key * 3, positions, count * 3, 3);
        Array.Copy(from.rotations, key * 4, rotations, count * 4, 4);
        count++;
    }

    static int Quantise(float metres) => (int)Math.Clamp(MathF.Round(metres * Millimetres), int.MinValue / 2, int.MaxValue / 2);
    static short Unit(float v) => (short)Math.Clamp(MathF.Round(v * RotationUnit), -32767, 32767);

    public int StepOf(int key) => steps[Math.Clamp(key, 0, count - 1)];

    public Vector3 PositionOf(int key)
    {
        int i = Math.Clamp(key, 0, count - 1) * 3;
        return new Vector3(positions[i], positions[i + 1], positions[i + 2]) / Millimetres;
    }

    public Quaternion RotationOf(int key)
    {
        int i = Math.Clamp(key, 0, count - 1) * 4;
        return Quaternion.Normalize(new Quaternion(rotations[i], rotations[i + 1], rotations[i + 2], rotations[i + 3]));
    }

    /// <summary>The pose at <paramref name="step"/>: blended between the keys either side; before the first the first, past the last the last.</summary>
    public void PoseAt(int step, out Vector3 position, out Quaternion rotation)
    {
        if (count == 0) throw new InvalidOperationException("an empty track has no pose");
        // The last key at or before the step.
        int lo = 0, hi = count - 1;
        if (step >= steps[hi]) lo = hi;
        else
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (steps[mid] <= step) lo = mid; else hi = mid - 1;
            }
        if (lo == count - 1 || step <= steps[lo])
        {
            position = PositionOf(lo);
            rotation = RotationOf(lo);
            return;
        }
        Blend(lo, lo + 1, step, out position, out rotation);
    }

    void Blend(int a, int b, int step, out Vector3 position, out Quaternion rotation)
    {
        float t = (step - steps[a]) / (float)(steps[b] - steps[a]);
        position = Vector3.Lerp(PositionOf(a), PositionOf(b), t);
        Quaternion qa = RotationOf(a), qb = RotationOf(b);
        if (Quaternion.Dot(qa, qb) < 0f) qb = -qb;
        rotation = Quaternion.Normalize(Quaternion.Lerp(qa, qb, t));
    }

    /// <summary>
    /// The keys worth keeping: from each kept key, the farthest later one (at most <see cref="MaxGap"/>
    /// steps on) whose blend stands for every key between within the tolerances.
    /// </summary>
    public GhostTrack Simplified()
    {
        var kept = new GhostTrack(Vehicle, Math.Max(4, count / 8));
        if (count == 0) return kept;
        float cosHalf = MathF.Cos(AngleTolerance * MathF.PI / 360f);
        int from = 0;
        kept.CopyKey(this, 0);
        while (from < count - 1)
        {
            int to = from + 1;
            for (int next = from + 2; next < count && steps[next] - steps[from] <= MaxGap; next++)
            {
                if (!StandsFor(from, next, cosHalf)) break;
                to = next;
            }
            kept.CopyKey(this, to);
            from = to;
        }
        return kept;
    }

    bool StandsFor(int a, int b, float cosHalf)
    {
        for (int k = a + 1; k < b; k++)
        {
            Blend(a, b, steps[k], out var p, out var q);
            if (Vector3.DistanceSquared(p, PositionOf(k)) > Tolerance * Tolerance) return false;
            if (MathF.Abs(Quaternion.Dot(q, RotationOf(k))) < cosHalf) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- the file

    public byte[] Encode()
    {
        var bytes = new byte[HeaderBytes + count * KeyBytes + 4];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FileVersion);
        BinaryPrimitives.WriteInt64LittleEndian(span[8..], Clock.FixedStepTicks);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], (int)Vehicle);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], count);
        int at = HeaderBytes;
        for (int i = 0; i < count; i++, at += KeyBytes)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], steps[i]);
            for (int c = 0; c < 3; c++) BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4 + 4 * c)..], positions[i * 3 + c]);
            for (int c = 0; c < 4; c++) BinaryPrimitives.WriteInt16LittleEndian(span[(at + 16 + 2 * c)..], rotations[i * 4 + c]);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Checksum(span[..at]));
        return bytes;
    }

    /// <summary>The track in a file's bytes, or null and what is wrong with them (damaged, cut short, not a ghost, another version).</summary>
    public static GhostTrack? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length < HeaderBytes + 4 || !bytes[..4].SequenceEqual(Magic))
        {
            problem = "not a ghost file";
            return null;
        }
        int version = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        long tick = BinaryPrimitives.ReadInt64LittleEndian(bytes[8..]);
        int vehicle = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[20..]);
        if (version != FileVersion) { problem = $"a ghost of version {version}, not {FileVersion}"; return null; }
        if (count < 1 || (long)count * KeyBytes != bytes.Length - HeaderBytes - 4) { problem = "cut short or overlong"; return null; }
        int end = bytes.Length - 4;
        if (Checksum(bytes[..end]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[end..])) { problem = "its checksum does not match"; return null; }
        if (tick != Clock.FixedStepTicks) { problem = "a ghost of another step"; return null; }
        if (!Enum.IsDefined((VehicleKind)vehicle)) { problem = $"an unknown vehicle {vehicle}"; return null; }

        var track = new GhostTrack((VehicleKind)vehicle, count);
        int at = HeaderBytes;
        for (int i = 0; i < count; i++, at += KeyBytes)
        {
            int step = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
            if (step < 0 || (i > 0 && step <= track.steps[i - 1])) { problem = $"key {i} goes back in time"; return null; }
            track.steps[i] = step;
            for (int c = 0; c < 3; c++) track.positions[i * 3 + c] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4 + 4 * c)..]);
            long norm = 0;
            for (int c = 0; c < 4; c++)
            {
                short v = BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 16 + 2 * c)..]);
                track.rotations[i * 4 + c] = v;
                norm += v * v;
            }
            if (norm == 0) { problem = $"key {i} has no rotation"; return null; }
        }
        track.count = count;
        return track;
    }

    static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
