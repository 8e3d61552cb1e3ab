using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A howling spot: the howl control shows while the player is inside, and a howl there meets
/// the level's objective (levels 3 and 4), or one of its two (levels 6 and 7).
/// </summary>
public sealed class WolfHawl : Component
{
    public GamePlayManager gpm = null!;
    public bool oneTimeLevelCheck;

    protected override void Start() => gpm.howlButton.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) gpm.howlButton.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) gpm.howlButton.SetActive(false);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || oneTimeLevelCheck) return;
        var player = other.GetComponentInParent<AnimationLoader>();
        if (player == null || !player.ishowling) return;
        switch (GameConstants.activeLevel)
        {
            case 3 or 4:
                Invoke(nameof(levelcomplete), 3f);
                gpm.howlButton.SetActive(true);
                break;
            case 6 or 7:
                if (GameConstants.firstObjectiveCleared) Invoke(nameof(levelcomplete), 3f);
                else GameConstants.firstObjectiveCleared = true;
                break;
        }
        oneTimeLevelCheck = true;
    }

    public void levelcomplete() => gpm.LevelComplete();
}
