using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// One checkpoint of a chain: anything entering its trigger activates it, and so does a gate of
/// the scene's that decides for itself what counts as passing it (<see cref="Activate"/>).
/// </summary>
public sealed class Checkpoint : Component
{
    public event Action? CheckpointActivated;

    protected override void OnTriggerEnter(Collider other) => Activate();

    public void Activate()
    {
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
