using Snowline.Engine;
using Snowline.Platform.Ads;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>
/// The loading scene's start-up services: remote configuration with the dependency check, and the
/// ad mediator with its consent controller (authored with the ad unit ids of the ads settings).
/// Remote configuration starts the mediator, which tells the loading screen when to go on.
/// </summary>
public static class StartupServices
{
    public static void Build(World world)
    {
        var services = new GameObject(world, "StartupServices");
        services.AddComponent<FirebaseInit>();
        services.AddComponent<FirebaseRemote>();
        BuildMediator(world);
    }

    /// <summary>The mediator's object: it survives every scene load and holds the consent controller too.</summary>
    public static AdCalls BuildMediator(World world)
    {
        var settings = Sdk.Settings;
        var o = new GameObject(world, "AdCalls");
        var consent = o.AddComponent<ConsentController>();
        BuildErrorPopup(world, o, consent);
        var ads = o.AddComponent<AdCalls>();
        ads._consentController = consent;
        ads.ReelIdAndroid = settings.ReelGameId;
        ads.Admob_Banner_Android1 = settings.AdUnitIds.Banner;
        ads.Admob_Banner_Android2 = settings.AdUnitIds.Banner;
        ads.Admob_Interstitial_Android = settings.AdUnitIds.Interstitial;
        ads.Admob_Big_Banner_Android = settings.AdUnitIds.Mrec;
        ads.Admob_Rewarded_Android = settings.AdUnitIds.Rewarded;
        ads.Admob_App_Open_ID1 = settings.AdUnitIds.AppOpen;
        ads._bannerType = AdCalls.AdSizes.Banner;
        // Bottom centre is the one edge the driving HUD leaves free; the two banners stack there.
        ads._bannerPosition1 = AdPosition.Bottom;
        ads._bannerPosition2 = AdPosition.Bottom;
        ads.TestAds = true;
        ads.TwoBanners = false;
        ads.isRemoteConfig = true;
        return ads;
    }

    static void BuildErrorPopup(World world, GameObject owner, ConsentController consent)
    {
        var layer = new GameObject(world, "ConsentErrorCanvas", owner.Transform);
        layer.AddComponent<Canvas>().SortOrder = AdsCanvasSortOrder - 1;
        var popup = new GameObject(world, "ConsentErrorPopup", layer.Transform);
        popup.AddComponent<RectTransform>().At(Anchors.Center, 0, 0, 900, 360);
        var back = popup.AddComponent<Image>();
        back.Color = Color.Hex("#1a2736f2");
        back.CornerRadius = 18;
        var text = new GameObject(world, "ConsentErrorText", popup.Transform);
        text.AddComponent<RectTransform>().At(Anchors.Center, 0, -50, 820, 180);
        var label = text.AddComponent<Label>();
        label.FontSize = 34;
        label.Wrap = true;
        var ok = new GameObject(world, "ConsentErrorOk", popup.Transform);
        ok.AddComponent<RectTransform>().At(Anchors.Bottom, 0, -50, 240, 80);
        ok.AddComponent<Image>().Color = Color.Hex("#3aa0ff");
        var okText = new GameObject(world, "Text", ok.Transform);
        okText.AddComponent<RectTransform>().Stretch();
        okText.AddComponent<Label>().Text = "OK";
        ok.AddComponent<Button>().Bind(consent, nameof(ConsentController.closeErrorPopup));
        consent._errorPopup = popup;
        consent._errorText = label;
    }

    // Just under the ads' own canvas: an ad on screen stays above the popup.
    const int AdsCanvasSortOrder = 30000;
}
