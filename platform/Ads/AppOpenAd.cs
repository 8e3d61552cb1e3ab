/*
 * An app-open ad as a full-screen ad: the private constructor makes Load's callback the way to get
 * one, before Show.
 */
using Snowline.Engine;

namespace Snowline.Platform.Ads;

public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(string adUnitId, ScreenOrientation orientation) : base(adUnitId, "App open")
    {
        Orientation = orientation;
    }

    public ScreenOrientation Orientation { get; }

    /// <summary>
    /// LoadInto is given no orientation, so the factory lambda captures it for the constructor.
    /// </summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback)
        => LoadInto(adUnitId, request, () => new AppOpenAd(adUnitId, orientation), callback);

    public void Show() => ShowOverlay(null);
}
