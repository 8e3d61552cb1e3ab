using Snowline.Engine;

namespace Snowline.Platform.Ads;

/// <summary>A full-screen ad on screen: counts its reward down in real time and can close itself.</summary>
internal sealed class FullScreenView : Component
{
    public Label Countdown = null!;
    public Button CloseButton = null!;
    public double? RewardSeconds;
    public Action? Rewarded;
    double shown;

    public bool RewardPaid { get; private set; }

    bool holdsTime;

    // The ad takes all input while it shows, keys and sticks too, not only the pointer.
    protected override void OnEnable()
    {
        World.Input.Capture(this);
        if (holdsTime) World.Clock.Hold(this);
    }

    protected override void OnDisable()
    {
        World.Input.Release(this);
        World.Clock.Release(this);
    }

    protected override void OnDestroy() => World.Clock.Release(this);

    // Held from the moment the ad shows, not from its first update, so no scaled time slips by.
    public void HoldTime()
    {
        holdsTime = true;
        World.Clock.Hold(this);
    }

    protected override void Update()
    {
        shown += World.Clock.UnscaledDeltaTime;
        if (RewardSeconds is not { } total || RewardPaid) return;
        double left = total - shown;
        if (left > 0)
        {
            Countdown.Text = $"Reward in {Math.Ceiling(left):0} s";
            return;
        }
        RewardPaid = true;
        Countdown.Text = "Reward earned";
        Rewarded?.Invoke();
    }

    /// <summary>Takes the ad off the screen: its hold ends with it, whether or not it has had a frame yet.</summary>
    public void Remove()
    {
        World.Clock.Release(this);
        World.Destroy(GameObject);
    }
}
