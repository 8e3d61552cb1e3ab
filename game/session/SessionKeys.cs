using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Keyboard shortcuts of a desktop session: the pause action (P) or the back action pauses and resumes, as the pause
/// button and the pause panel's resume button do. Once the session has ended, or a scene change
/// is on its way, the keys do nothing (the end panels have their own buttons).
/// </summary>
public sealed class SessionKeys : Component
{
    public GamePlayManager gpm = null!;

    protected override void Update()
    {
        if (!Input.GetActionDown(InputAction.Pause) && !Input.BackPressed) return;
        if (gpm.adCheck || gpm.loadingPanel.ActiveSelf) return;
        if (gpm.pausePanel.ActiveSelf) gpm.resumeGame();
        else gpm.pauseGame();
    }
}
