using Snowline.Engine;

namespace Snowline.Game;

/// <summary>One checkpoint of a chain: anything entering its trigger activates it.</summary>
public sealed class Checkpoint : Component
{
    public event Action? CheckpointActivated;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
