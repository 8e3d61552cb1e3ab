using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Wins the flight when the last ring of the chain is flown through in its turn: once, however
/// often it is entered.
/// </summary>
public sealed class FlightFinish : Component
{
    public GamePlayManager gpm = null!;
    public CheckpointController chain = null!;
    public bool finished;

    protected override void Start()
    {
        if (chain.CheckpointsList.Count == 0) return;
        chain.CheckpointsList[^1].CheckpointActivated += LastRing;
    }

    public void LastRing()
    {
        if (finished || chain.CurrentCheckpoint != chain.CheckpointsList[^1]) return;
        finished = true;
        gpm.LevelComplete();
    }
}
