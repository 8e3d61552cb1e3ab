namespace Snowline.Platform.Ads;

public sealed class RewardedAd : FullScreenAd
{
    RewardedAd(string adUnitId) : base(adUnitId, "Rewarded") { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback)
        => LoadInto(adUnitId, request, () => new RewardedAd(adUnitId), callback);

    /// <summary>Shows the ad; <paramref name="onReward"/> runs when its countdown has run out.</summary>
    public void Show(Action<Reward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        ShowOverlay(onReward);
    }
}
