using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Fills the loading screen's bar as the wait for the main menu runs, and says what it waits for.</summary>
public sealed class LoadingBar : Component
{
    public Loading loading = null!;
    public Image fill = null!;
    public Label status = null!;

    protected override void Update()
    {
        fill.FillAmount = loading.WaitProgress;
        status.Text = loading.IsWaiting ? "Loading the town…" : "Starting up…";
    }
}
