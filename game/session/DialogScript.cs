using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The mission dialog box. When it first starts it shows the level's mission text for 4.5 s with
/// the countdown hidden, then scales away and brings the countdown back. Destination points reuse
/// it for later instructions through <see cref="scaleUp"/>. Delayed calls are never cancelled:
/// every start and every <see cref="scaleUp"/> adds its own <see cref="scaleDown"/>, and every
/// <see cref="scaleDown"/> its own <see cref="hideDialog"/>.
/// </summary>
public sealed class DialogScript : Component
{
    public Label dialogText = null!;
    public GamePlayManager gpm = null!;

    /// <summary>The mission text of a level of the current mode, or null where the authored text stays.</summary>
    public static string? MissionText(int level) => GameModes.Current.Row(level)?.MissionText;

    Animator Animator => GetComponent<Animator>()!;

    protected override void Start()
    {
        gpm.time.GameObject.SetActive(false);
        if (MissionText(GameConstants.activeLevel) is { } text) dialogText.Text = text;
        Invoke(nameof(scaleDown), 4.5f);
    }

    public void scaleUp(string textToDisplay)
    {
        GameObject.SetActive(true);
        dialogText.Text = textToDisplay;
        Animator.SetBool("complete", false);
        Invoke(nameof(scaleDown), 3.5f);
    }

    public void scaleDown()
    {
        gpm.time.GameObject.SetActive(true);
        Animator.SetBool("complete", true);
        Invoke(nameof(hideDialog), 1.2f);
    }

    public void hideDialog() => GameObject.SetActive(false);
}
