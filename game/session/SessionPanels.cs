using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// What the end panels say and hold for the level being played: the fail and complete hints of
/// the level's own kind (a hospital run is not about snow), the way to the mode's finale on
/// its last level (the campaign's ending), and a complete panel without a hole where a hidden next-level button was.
/// </summary>
public sealed class SessionPanels : Component
{
    public const string EndingScene = "Ending";

    public GamePlayManager gpm = null!;
    public Label failHint = null!;
    public Label completeHint = null!;
    /// <summary>The complete panel's card, and its buttons below the next-level button, top to bottom.</summary>
    public RectTransform completeCard = null!;
    public RectTransform[] belowNext = [];
    /// <summary>Shown in the next-level button's place after the campaign's last level.</summary>
    public GameObject endingBtn = null!;
    /// <summary>How far each button below moves up when the next-level button is hidden.</summary>
    public float rowStep = 130f;

    bool toFinale;
    bool arranged;

    protected override void Start()
    {
        int level = GameConstants.activeLevel;
        var mode = gpm.mode;
        if (mode.Row(level) is { } row)
        {
            failHint.Text = row.FailText;
            completeHint.Text = row.CompleteText;
        }
        toFinale = mode.EndingScene != null && level == mode.LastLevel;
        endingBtn.SetActive(false);
    }

    // Late, after the delayed calls that may have won the level this frame, and before drawing.
    protected override void LateUpdate()
    {
        if (!arranged && gpm.levelCompletePanel.ActiveInHierarchy) Arrange();
    }

    /// <summary>Lays the complete panel out as it comes up (the next-level button is decided by then).</summary>
    void Arrange()
    {
        arranged = true;
        if (toFinale) endingBtn.SetActive(true);
        if (gpm.nextBtn.ActiveSelf || endingBtn.ActiveSelf) return;
        foreach (var b in belowNext) b.AnchoredPosition -= new System.Numerics.Vector2(0f, rowStep);
        completeCard.SizeDelta -= new System.Numerics.Vector2(0f, rowStep);
    }

    /// <summary>The campaign's finale, after its last level is won.</summary>
    public void toEnding()
    {
        gpm.BtnSound.Play();
        Time.TimeScale = 1f;
        gpm.loadingPanel.SetActive(true);
        SceneManager.LoadScene(gpm.mode.EndingScene ?? EndingScene);
    }
}
