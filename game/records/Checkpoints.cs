using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// How many of a level's checkpoints the player has reached so far: the helicopter's rings, the
/// garbage stops, the pickups of a hospital run, the wilderness objectives. Read once a frame
/// from the objectives' own state, so the objectives know nothing of records; null for a level
/// without checkpoints (ploughing).
/// </summary>
public abstract class Checkpoints
{
    public abstract int Reached { get; }

    /// <summary>The checkpoints of the scene's level, looked up once its objectives are built and started.</summary>
    public static Checkpoints? Of(World world, LevelRow row) => row.Mission switch
    {
        MissionKind.Flight => world.FindObjectOfType<CheckpointController>() is { } chain ? new Rings(chain) : null,
        MissionKind.Garbage => world.AllComponents<GarbageStop>().ToArray() is { Length: > 0 } stops ? new Stops(stops) : null,
        MissionKind.Hospital => world.AllComponents<DestinationPoint>().Where(p => p.CompareTag("Start") && p.GameObject.ActiveInHierarchy).ToArray()
            is { Length: > 0 } pickups ? new Pickups(pickups) : null,
        MissionKind.Wildlife => world.FindObjectOfType<ObjectiveTarget>() is { } target ? new Objectives(target) : null,
        _ => null,
    };

    sealed class Rings(CheckpointController chain) : Checkpoints
    {
        public override int Reached => chain.CheckpointId;
    }

    sealed class Stops(GarbageStop[] stops) : Checkpoints
    {
        public override int Reached
        {
            get
            {
                int n = 0;
                foreach (var s in stops) if (s.Started) n++;
                return n;
            }
        }
    }

    // A pickup point switches itself off when the vehicle reaches it.
    sealed class Pickups(DestinationPoint[] points) : Checkpoints
    {
        public override int Reached
        {
            get
            {
                int n = 0;
                foreach (var p in points) if (p.IsDestroyed || !p.GameObject.ActiveSelf) n++;
                return n;
            }
        }
    }

    sealed class Objectives(ObjectiveTarget target) : Checkpoints
    {
        public override int Reached
        {
            get
            {
                int n = 0;
                foreach (var r in target.rabbits) if (r.oneTimeLevelCheck) n++;
                foreach (var b in target.bears) if (b.bearDead) n++;
                foreach (var s in target.spots) if (s.oneTimeLevelCheck) n++;
                return n;
            }
        }
    }
}
