using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// A HUD line, on a backing of its own, that says how much is left: on a snow level the metres of
/// band still to plough for the win, on a destination level the metres of route still to drive.
/// It reads the level's route (the <see cref="LevelRoute"/> of its group) once, at start.
/// </summary>
public sealed class RouteLeftLabel : Component
{
    public GamePlayManager gpm = null!;
    public Label text = null!;
    public GameObject[] levels = [];
    /// <summary>Seconds between updates: the figure is read at a glance, not every frame.</summary>
    public float refresh = 0.25f;

    RouteLine? line;
    bool snow;
    float metresPerPiece;
    float along;
    float wait;

    protected override void Start()
    {
        int level = GameConstants.activeLevel;
        if (level < 1 || level > levels.Length || levels[level - 1].Transform.Find("Route")?.GameObject.GetComponent<LevelRoute>() is not { } route)
        {
            text.Transform.Parent!.GameObject.SetActive(false);
            return;
        }
        line = route.line;
        snow = LevelLayout.Shape(level).IsSnowLevel;
        // Without the gauge above it (a hospital run), the label takes the gauge's place.
        if (!gpm.snowCountSlider.Transform.Parent!.GameObject.ActiveSelf && Transform.Parent is { } hud
            && GetComponent<RectTransform>() is { } rect && gpm.snowCountSlider.Transform.Parent.GameObject.GetComponent<RectTransform>() is { } gauge)
            rect.AnchoredPosition = gauge.AnchoredPosition;
        if (snow)
        {
            int laid = Math.Max(1, LevelLayout.Snow(level).Count);
            // Pieces lie side by side across the band: each stands for its share of the band's length.
            metresPerPiece = (line.Length - LevelLayout.StartGap) / laid;
        }
        Refresh();
    }

    protected override void Update()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = refresh;
        Refresh();
    }

    void Refresh()
    {
        if (line == null) return;
        if (snow)
        {
            // The gauge wins at 100 and rises by one for every levelPercentage pieces: what is left
            // of it, in pieces, then in metres of band.
            float left = MathF.Max(0f, 100f - gpm.snowCountSlider.Value);
            int pieces = (int)MathF.Ceiling(left * MathF.Max(0, GameConstants.levelPercentage));
            text.Text = $"Snow to plough: {MathF.Ceiling(pieces * metresPerPiece / 5f) * 5f:0} m";
            return;
        }
        if (gpm.mainCam.GetComponent<ChaseCamera>()?.target is { } vehicle)
            along = line.Project(vehicle.Position, along);
        text.Text = $"Route left: {MathF.Ceiling(MathF.Max(0f, line.Length - along) / 5f) * 5f:0} m";
    }
}
