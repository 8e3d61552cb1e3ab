using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Runs a chain of checkpoints once, in order: only the current one is switched on, and the
/// pointer turns toward it. After the last one the pointer goes away.
/// </summary>
public sealed class CheckpointController : Component
{
    public List<Checkpoint> CheckpointsList = new();
    public LookAtTargetController Arrow = null!;
    public Checkpoint? CurrentCheckpoint;
    public int CheckpointId;

    protected override void Start()
    {
        if (CheckpointsList.Count == 0) return;
        foreach (var checkpoint in CheckpointsList) checkpoint.GameObject.SetActive(false);
        CheckpointId = 0;
        SetCurrentCheckpoint(CheckpointsList[0]);
    }

    public void SetCurrentCheckpoint(Checkpoint checkpoint)
    {
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.GameObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= CheckpointActivated;
        }
        CurrentCheckpoint = checkpoint;
        checkpoint.CheckpointActivated += CheckpointActivated;
        Arrow.Target = checkpoint.Transform;
        checkpoint.GameObject.SetActive(true);
    }

    public void CheckpointActivated()
    {
        CheckpointId++;
        if (CheckpointId < CheckpointsList.Count)
        {
            SetCurrentCheckpoint(CheckpointsList[CheckpointId]);
            return;
        }
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.GameObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= CheckpointActivated;
        }
        Arrow.GameObject.SetActive(false);
    }
}
