using Snowline.Engine;

namespace Snowline.Platform.Ads;

/// <summary>
/// A banner view at a fixed position. Loading it shows it, as the SDK does once a banner has an
/// ad; <see cref="Hide"/> and <see cref="Show"/> switch a loaded view off and on; a destroyed view
/// is gone for good. Views do not refresh unless the settings ask for it.
/// </summary>
public sealed class BannerView
{
    static readonly List<BannerView> live = new();
    static readonly object gate = new();

    GameObject? card;
    bool loaded;
    bool hidden;
    bool destroyed;
    int loads;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        lock (gate)
        {
            Order = nextOrder++;
            live.Add(this);
        }
    }

    static long nextOrder;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    internal long Order { get; }

    public bool IsLoaded => loaded;
    public bool IsDestroyed => destroyed;
    /// <summary>Whether the view is on screen now.</summary>
    public bool IsVisible => card is { IsDestroyed: false, ActiveSelf: true } && !destroyed;
    public int LoadRequests => loads;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>The banner views that exist and have not been destroyed (tests and the screenshot check).</summary>
    public static IReadOnlyList<BannerView> Live { get { lock (gate) return live.Where(v => !v.destroyed).ToArray(); } }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Interlocked.Increment(ref loads);
        SdkRuntime.Later(() =>
        {
            if (destroyed) return;
            var problem = MobileAds.LoadProblem(AdUnitId);
            if (problem != null)
            {
                MobileAds.Raise(() => OnBannerAdLoadFailed?.Invoke(problem));
                return;
            }
            loaded = true;
            string format = Size == AdSize.MediumRectangle ? "Medium rectangle" : "Banner";
            card ??= AdViews.BannerCard(format, AdUnitId, Size);
            if (!hidden) card.SetActive(true);
            ArrangeAll();
            MobileAds.Raise(() => OnBannerAdLoaded?.Invoke());
            if (Sdk.Settings.BannerRefresh) SdkRuntime.After(60, () => { if (!destroyed) LoadAd(new AdRequest()); });
        });
    }

    public void Show() => SdkRuntime.OnMain(() =>
    {
        if (destroyed) return;
        hidden = false;
        if (card != null) card.SetActive(true);
        ArrangeAll();
    });

    public void Hide() => SdkRuntime.OnMain(() =>
    {
        if (destroyed) return;
        hidden = true;
        if (card != null) card.SetActive(false);
        ArrangeAll();
    });

    public void Destroy() => SdkRuntime.OnMain(() =>
    {
        if (destroyed) return;
        destroyed = true;
        if (card is { IsDestroyed: false }) card.World.Destroy(card);
        card = null;
        lock (gate) live.Remove(this);
        ArrangeAll();
    });

    static void ArrangeAll()
    {
        BannerView[] views;
        lock (gate) views = live.Where(v => v.IsVisible).OrderBy(v => v.Order).ToArray();
        AdViews.Arrange(views.Select(v => (v.card!, v.Position, v.Size, v.Size.FullWidth)));
    }

    internal static void ResetAll()
    {
        lock (gate) live.Clear();
    }
}
