using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Keeps one background-music object alive across scene loads. A copy met when its scene is
/// loaded again removes itself, and the first one goes on playing.
/// </summary>
public sealed class BgSoundController : Component
{
    public static BgSoundController? instance;

    public static BgSoundController? Instance => instance;

    protected override void Awake()
    {
        // An instance of a world that has ended (a finished test run) counts as none.
        if (instance is { IsDestroyed: false } kept && kept != this && kept.World == World)
        {
            // Off first, so the copy's own sound never starts before the end-of-frame destroy.
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad();
    }
}
