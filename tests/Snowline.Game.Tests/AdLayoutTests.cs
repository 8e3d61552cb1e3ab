using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

/// <summary>
/// The ads against the game's screens at the window sizes players use: no banner or medium
/// rectangle over a button the player can press, ad text big enough to read and short enough
/// for its card, and the medium rectangle only over a screen that asked for it.
/// </summary>
public class AdLayoutTests
{
    // Each screen with the panels that can come up on it; a "+mrec" state shows the medium
    // rectangle, as the screens that ask for it do.
    static readonly Dictionary<string, string[]> States = new()
    {
        ["Loading"] = [""],
        ["MainMenu"] = ["", "ExitPanel", "PrivacyPanel", "LoadingOverlay+mrec"],
        ["Modes"] = ["", "LoadingOverlay+mrec"],
        ["VehicleSelection"] = ["", "LoadingOverlay+mrec"],
        ["LevelSelection"] = ["", "LevelLockedPanel", "LoadingOverlay+mrec"],
        ["CharacterSelection"] = [""],
        ["GamePlay"] = ["", "PausePanel+mrec", "LevelFailPanel", "ConfirmPanel", "LevelCompletePanel", "RateUsPanel", "LoadingPanel+mrec"],
        ["Settings"] = [""],
        ["Ending"] = [""],
    };

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string scene in States.Keys)
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) })
            data.Add(scene, w, h);
        return data;
    }

    /// <summary>An online run with both banners up and the medium rectangle loaded (hidden).</summary>
    static (AdRun Run, AdCalls Ads) WithAds(int width, int height)
    {
        var run = new AdRun();
        run.World.ScreenWidth = width;
        run.World.ScreenHeight = height;
        var ads = run.Started(a => a.TwoBanners = true);
        ads.ShowBanner();
        GameConstants.isBannerShown = true; // as the main menu leaves it: the banners are asked for once a run
        Assert.True(run.RunUntil(() => ads.bannerView1!.IsVisible && ads.bannerView2!.IsVisible && ads.isBigBannerLoaded, 15));
        return (run, ads);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_ad_covers_a_button_and_ad_text_reads(string scene, int width, int height)
    {
        var (run, ads) = WithAds(width, height);
        using var _ = run;
        if (!run.World.Scenes.Contains(scene)) return; // a screen this build does not have yet
        var problems = new List<string>();
        foreach (string state in States[scene])
        {
            run.World.Scenes.LoadNow(scene);
            run.Step();
            string panel = state.Replace("+mrec", "");
            if (panel.Length > 0)
            {
                var o = run.World.FindIncludingInactive(panel);
                if (o == null) continue;
                o.SetActive(true);
            }
            if (state.EndsWith("+mrec")) ads.showBigBanner();
            foreach (var p in Problems(run.World, width, height)) problems.Add($"{scene} {state}: {p}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Banners_draw_under_a_dialogs_dimming_and_under_a_full_screen_ad()
    {
        var (run, ads) = WithAds(1280, 720);
        using var _ = run;
        run.World.Scenes.LoadNow("MainMenu");
        run.Step();
        static int Sort(GameObject o) => o.GetComponentInParent<Canvas>()!.SortOrder;
        var banner = run.World.AllComponents<Image>().First(i => i.GameObject.Name.StartsWith("Banner", StringComparison.Ordinal) && i.GameObject.ActiveInHierarchy);
        foreach (var dialog in new[] { "PrivacyPanel", "ExitPanel" })
            Assert.True(Sort(banner.GameObject) < Sort(run.World.FindIncludingInactive(dialog)!), $"the banner is drawn over the {dialog}'s dimming");
        Assert.True(Sort(banner.GameObject) < Sort(run.World.FindIncludingInactive("Ads SDK")!));
    }

    [Fact]
    public void The_medium_rectangle_asked_for_by_the_pause_is_gone_on_the_next_screen()
    {
        var (run, ads) = WithAds(1280, 720);
        using var _ = run;
        run.World.Scenes.LoadNow("GamePlay");
        run.Step();
        ads.showBigBanner();
        Assert.True(ads.BigBannerView!.IsVisible);
        run.World.FindObjectOfType<GamePlayManager>()!.toVehicleSelection(); // "Change Vehicle" on the pause panel
        run.Step(2);
        Assert.Equal("CharacterSelection", run.Scene);
        Assert.False(ads.BigBannerView.IsVisible);
        Assert.True(ads.bannerView1!.IsVisible); // the banners stay
    }

    static List<string> Problems(World world, int width, int height)
    {
        var problems = new List<string>();
        var sdk = world.FindIncludingInactive("Ads SDK")!;
        // The buttons a press could reach, found with the ads out of the way.
        sdk.SetActive(false);
        world.UI.Invalidate();
        var live = world.UI.Layout()
            .Where(e => e.Object.GetComponent<Button>() is { } b && b.IsActiveAndEnabled
                && world.UI.SelectableAt(e.ScreenRect.Center) == b)
            .ToList();
        sdk.SetActive(true);
        world.UI.Invalidate();
        var layout = world.UI.Layout();
        var cards = layout.Where(e => e.Object.Transform.Parent == sdk.Transform && e.Object.Name.EndsWith(" ad")).ToList();
        foreach (var card in cards)
        {
            foreach (var b in live)
                if (Overlap(card.ScreenRect, b.ScreenRect))
                    problems.Add($"{card.Object.Name} covers {b.Object.Name}");
            var r = card.ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                problems.Add($"{card.Object.Name} leaves the screen: {r}");
        }
        foreach (var e in layout)
        {
            if (e.Object.GetComponent<Label>() is not { Text.Length: > 0 } label || !IsUnder(e.Object, sdk)) continue;
            float px = label.FontSize * e.Scale;
            if (px < 12f) problems.Add($"ad text '{label.Text}' is {px:F1} px high");
            float estimate = label.Text.Length * label.FontSize * 0.56f * e.Scale;
            if (estimate > e.ScreenRect.Width) problems.Add($"ad text '{label.Text}' may not fit ({estimate:F0} > {e.ScreenRect.Width:F0})");
        }
        return problems;
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
