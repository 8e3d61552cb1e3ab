/*
 * Button handlers that leave the finale, each playing the click before loading a scene by name.
 */
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>The finale's two ways on.</summary>
public sealed class Ending : Component
{
    public AudioSource btnSound = null!;

    public void toMainMenu()
    {
        btnSound.Play();
        SceneManager.LoadScene("MainMenu");
    }

    public void toLevelSelection()
    {
        btnSound.Play();
        // LevelSelection reads this static mode when it starts, so it is set before the load.
        GameModes.Current = GameModes.Campaign;
        LevelSelection.openedFrom = SessionPanels.EndingScene; // its back button returns here
        SceneManager.LoadScene("LevelSelection");
    }
}
