using System.Numerics;
using System.Runtime.InteropServices;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Moves its own object to the remaining snow, a few times a second, so that the distance
/// markers bound to it lead the player to what is left: to the nearest piece at least
/// <see cref="lead"/> metres away (ahead along the band while ploughing), or to the nearest
/// of all once none is that far.
/// </summary>
public sealed class RemainingSnowTarget : Component
{
    public GamePlayManager gpm = null!;
    /// <summary>The level's snow pieces; cleared ones are dropped as they are found.</summary>
    public List<GameObject> pieces = new();
    public float interval = 0.5f;
    public float lead = 20f;

    float wait;
    // Pieces never move: their positions are read once, and cleared ones dropped in one pass.
    readonly List<(GameObject Piece, Vector3 At)> spots = new();
    int known;

    protected override void Start() => Retarget();

    // The world keeps a destroyed component listed for a while; the level's pieces must not stay with it.
    protected override void OnDestroy()
    {
        pieces = new();
        spots.Clear();
        spots.TrimExcess();
        known = 0;
    }

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait <= 0f) Retarget();
    }

    /// <summary>Moves to the nearest remaining piece; stays where it is once none remain.</summary>
    public void Retarget()
    {
        wait = interval;
        if (known != pieces.Count)
        {
            spots.Clear();
            foreach (var p in pieces) if (!p.IsDestroyed) spots.Add((p, p.Transform.Position));
            known = pieces.Count;
        }
        // Cleared pieces are skipped by the search anyway: they are swept out now and then, not
        // at every look, which would touch every piece of the level twice a second.
        if (++looks % SweepEvery == 0) Sweep();

        var vehicle = CurrentVehicle.Of(gpm);
        Vector3 from = vehicle != null ? vehicle.Transform.Position : Transform.Position;
        int best = -1, bestFar = -1;
        float bestDistance = float.MaxValue, bestFarDistance = float.MaxValue, lead2 = lead * lead;
        var all = CollectionsMarshal.AsSpan(spots);
        for (int i = 0; i < all.Length; i++)
        {
            float d = Vector3.DistanceSquared(all[i].At, from);
            if (d >= bestDistance && (d < lead2 || d >= bestFarDistance)) continue;
            if (!all[i].Piece.ActiveInHierarchy) continue;
            if (d < bestDistance) { bestDistance = d; best = i; }
            if (d >= lead2 && d < bestFarDistance) { bestFarDistance = d; bestFar = i; }
        }
        if (bestFar >= 0) best = bestFar;
        if (best >= 0) Transform.Position = spots[best].At;
        else if (spots.Count > 0) Sweep();
    }

    const int SweepEvery = 8;
    int looks;

    void Sweep()
    {
        spots.RemoveAll(s => s.Piece.IsDestroyed);
        if (spots.Count != pieces.Count) pieces.RemoveAll(p => p.IsDestroyed);
        known = pieces.Count;
    }
}
