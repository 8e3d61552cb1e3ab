using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at a constant speed along the curve, every
/// frame on scaled time, turning it to face the way it goes unless <see cref="TurnAlongPath"/>
/// is off. <see cref="StartMoving"/> sets off from <see cref="StartDistance"/>, <see cref="Stop"/>
/// stops, <see cref="Pause"/> stands still (optionally resuming by itself) and <see cref="Resume"/>
/// goes on from where it stood. Optional: <see cref="Acceleration"/> to pick up speed again, and
/// <see cref="CornerAcceleration"/> to slow down for bends in time. Allocates nothing per frame.
/// </summary>
public sealed class SplineFollower : Component
{
    const float Braking = 4f;           // m/s² used to slow for a bend ahead
    const float LookStep = 1f;          // metres between the looks ahead
    const float SlowestCorner = 1.5f;   // m/s: sharp kinks still get through

    public SplinePath? Path;
    /// <summary>Metres per second along the curve.</summary>
    public float Speed = 5f;
    public PathEnd End = PathEnd.Loop;
    /// <summary>Sets off by itself when it starts.</summary>
    public bool PlayOnStart = true;
    public bool TurnAlongPath = true;
    /// <summary>
    /// Metres between the axles of a long vehicle (0: it turns about its middle). Both axles stay
    /// on the path, so in a bend its tail follows it instead of swinging out across the next lane.
    /// </summary>
    public float Wheelbase;
    /// <summary>Where along the path (metres) it sets off.</summary>
    public float StartDistance;
    /// <summary>How fast it picks up speed (m/s²); 0 means at full speed at once.</summary>
    public float Acceleration;
    /// <summary>Sideways acceleration allowed in bends (m/s²); 0 means no slowing for them.</summary>
    public float CornerAcceleration;

    bool playing, paused, finished;
    float resumeIn;
    float cornerLimit = float.PositiveInfinity, limitAt = float.NegativeInfinity;
    int piece = -1;             // the path's piece it stands on, so the next look needs no search
    int frontPiece = -1, rearPiece = -1;    // and those its axles stand on
    Vector3 turnedAlong;                    // the last line between the axles, and the turn it gave:
    Quaternion turn;                        // a vehicle standing in a queue needs no new one
    bool turned;

    /// <summary>Metres from the start of the path.</summary>
    public float Distance { get; private set; }
    /// <summary>+1 along the path, −1 on the way back of a there-and-back path.</summary>
    public int Direction { get; private set; } = 1;
    public float CurrentSpeed { get; private set; }
    /// <summary>Times round a loop, or back at the start of a there-and-back path.</summary>
    public int Laps { get; private set; }
    public bool IsMoving => playing && !paused;
    public bool IsPaused => playing && paused;
    /// <summary>A once-through follower that reached its end.</summary>
    public bool IsFinished => finished;

    protected override void Start()
    {
        if (PlayOnStart) StartMoving();
    }

    /// <summary>Sets off from <see cref="StartDistance"/>, forwards, with no laps counted.</summary>
    public void StartMoving()
    {
        if (Path == null) return;
        Distance = Path.Wrap(StartDistance);
        Direction = 1;
        Laps = 0;
        playing = true;
        paused = finished = false;
        resumeIn = 0f;
        CurrentSpeed = Acceleration > 0f ? 0f : Speed;
        limitAt = float.NegativeInfinity;
        Place();
    }

    /// <summary>Stops where it is; <see cref="Resume"/> or <see cref="StartMoving"/> set off again.</summary>
    public void Stop()
    {
        playing = paused = false;
        resumeIn = 0f;
        CurrentSpeed = 0f;
    }

    /// <summary>Stands still where it is; after <paramref name="resumeAfter"/> seconds it goes on by itself (0: only when resumed).</summary>
    public void Pause(float resumeAfter = 0f)
    {
        if (!playing) return;
        paused = true;
        CurrentSpeed = 0f;
        resumeIn = resumeAfter > 0f && float.IsFinite(resumeAfter) ? resumeAfter : 0f;
    }

    /// <summary>Goes on from where it stood, the way it was going. A finished follower stays at its end.</summary>
    public void Resume()
    {
        if (Path == null || finished) return;
        playing = true;
        paused = false;
        resumeIn = 0f;
    }

    protected override void Update()
    {
        if (Path == null || !playing) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (paused)
        {
            if (resumeIn > 0f && (resumeIn -= dt) <= 0f) Resume();
            return;
        }
        // The bends ahead are looked at again every metre or so, not every frame.
        if (CornerAcceleration > 0f && MathF.Abs(Distance - limitAt) > LookStep)
        {
            cornerLimit = CornerLimit();
            limitAt = Distance;
        }
        float target = CornerAcceleration > 0f ? MathF.Min(Speed, cornerLimit) : Speed;
        CurrentSpeed = Acceleration > 0f && target > CurrentSpeed
            ? MathF.Min(target, CurrentSpeed + Acceleration * dt)
            : target;
        Advance(CurrentSpeed * dt);
        Place();
    }

    void Advance(float step)
    {
        var path = Path!;
        float length = path.Length;
        Distance += step * Direction;
        switch (End)
        {
            case PathEnd.Loop:
                while (Distance >= length) { Distance -= length; Laps++; }
                while (Distance < 0f) Distance += length;
                break;
            case PathEnd.Once:
                if (Distance >= length) { Distance = length; finished = true; playing = false; CurrentSpeed = 0f; }
                break;
            case PathEnd.PingPong:
                if (Direction > 0 && Distance >= length) { Distance = MathF.Max(0f, 2f * length - Distance); Direction = -1; }
                else if (Direction < 0 && Distance <= 0f) { Distance = MathF.Min(length, -Distance); Direction = 1; Laps++; }
                break;
        }
    }

    // The fastest speed from which the bends within braking reach can still be taken.
    float CornerLimit()
    {
        var path = Path!;
        float reach = Speed * Speed / (2f * Braking);
        float limit = float.PositiveInfinity;
        int at = piece;
        for (float ahead = 0f; ahead <= reach + 1e-3f; ahead += LookStep)
        {
            float d = Distance + ahead * Direction;
            if (!path.Closed && (d < 0f || d > path.Length)) break;
            float k = path.CurvatureAt(d, ref at);
            if (k <= 1e-5f) continue;
            float corner = MathF.Max(SlowestCorner, MathF.Sqrt(CornerAcceleration / k));
            limit = MathF.Min(limit, MathF.Sqrt(corner * corner + 2f * Braking * ahead));
        }
        return limit;
    }

    void Place()
    {
        var path = Path!;
        path.Pose(Distance, Direction, ref piece, out Vector3 position, out Quaternion rotation);
        if (Wheelbase > 0f && TurnAlongPath)
        {
            float half = Wheelbase / 2f;
            Vector3 front = path.PositionAt(Distance + half * Direction, ref frontPiece), rear = path.PositionAt(Distance - half * Direction, ref rearPiece);
            Vector3 axis = front - rear;
            // Where the path runs out (an open path's ends) the pose at the middle stands.
            if (axis.LengthSquared() > Wheelbase * Wheelbase * 0.25f)
            {
                position = (front + rear) * 0.5f;
                if (!turned || !SameBits(axis, turnedAlong))
                {
                    turned = true;
                    turnedAlong = axis;
                    turn = Rotation.LookRotation(Vector3.Normalize(axis));
                }
                rotation = turn;
            }
        }
        if (TurnAlongPath)
            Transform.SetPositionAndRotation(position, rotation);
        else
            Transform.Position = position;
    }

    static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
