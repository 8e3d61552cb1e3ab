using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform.Ads;

/// <summary>
/// How the ads look: cards on the SDK's own canvases. Banner and medium-rectangle cards sit at
/// their fixed positions, under the game's modal panels; views that share a position stack instead
/// of covering each other. A full-screen ad is a dimmed layer that stops every pointer press
/// underneath, with its card and a close button, above every canvas of the game.
/// </summary>
internal static class AdViews
{
    // Sizes are the SDK's density-independent sizes at 1.5 reference units a point.
    public const float Density = 1.5f;
    static readonly Color CardColor = new(0.97f, 0.97f, 0.93f);
    static readonly Color InkColor = new(0.12f, 0.13f, 0.16f);
    static readonly Color BadgeColor = new(0.95f, 0.72f, 0.1f);

    public static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => RectTransform.Anchors.Top,
        AdPosition.Bottom => RectTransform.Anchors.Bottom,
        AdPosition.TopLeft => RectTransform.Anchors.TopLeft,
        AdPosition.TopRight => RectTransform.Anchors.TopRight,
        AdPosition.BottomLeft => RectTransform.Anchors.BottomLeft,
        AdPosition.BottomRight => RectTransform.Anchors.BottomRight,
        _ => RectTransform.Anchors.Center,
    };

    /// <summary>A hidden card for a banner view.</summary>
    public static GameObject BannerCard(string format, string adUnitId, AdSize size)
    {
        var card = new GameObject(SdkRuntime.World, format + " ad", SdkRuntime.EnsureBanners());
        var rt = card.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size.Width * Density, size.Height * Density);
        var image = card.AddComponent<Image>();
        image.Color = CardColor;
        image.CornerRadius = 6;
        image.Outline = InkColor;
        image.OutlineWidth = 2;
        float w = size.Width * Density, h = size.Height * Density;
        // Lines stay 30 reference units or more, which is 12 px in the smallest window (800x600),
        // and short enough for the card: the ad unit id shows by its last part only.
        string shortId = adUnitId[(adUnitId.LastIndexOf('/') + 1)..];
        if (h > 150)
        {
            // The medium rectangle: a title, the format and the id on lines of their own.
            Text(card.Transform, "Test Ad", 48, new Vector2(0, -h / 2 + 70), w, bold: true);
            Text(card.Transform, format, 34, new Vector2(0, -10), w);
            Text(card.Transform, shortId, 30, new Vector2(0, 40), w);
        }
        else
        {
            Text(card.Transform, $"Test Ad · {format}", MathF.Min(34, h * 0.45f), Vector2.Zero, w, bold: true);
        }
        card.SetActive(false);
        return card;
    }

    /// <summary>Places the visible banner cards, stacking those that share a position.</summary>
    public static void Arrange(IEnumerable<(GameObject Card, AdPosition Position, AdSize Size, bool FullWidth)> visible)
    {
        var used = new Dictionary<AdPosition, float>();
        foreach (var (card, position, size, fullWidth) in visible)
        {
            var rt = card.GetComponent<RectTransform>()!;
            float w = size.Width * Density, h = size.Height * Density;
            float offset = used.GetValueOrDefault(position);
            used[position] = offset + h;
            var anchor = AnchorOf(position);
            // Bottom positions stack upwards, the others downwards.
            float y = anchor.Y >= 1f ? -offset : offset;
            if (fullWidth)
            {
                rt.AnchorMin = new Vector2(0, anchor.Y);
                rt.AnchorMax = new Vector2(1, anchor.Y);
                rt.Pivot = new Vector2(0.5f, anchor.Y);
                rt.AnchoredPosition = new Vector2(0, y);
                rt.SizeDelta = new Vector2(0, h);
            }
            else
            {
                rt.At(anchor, 0, y, w, h);
            }
        }
        SdkRuntime.World.UI.Invalidate();
    }

    /// <summary>A full-screen layer with a card; <paramref name="close"/> runs when the player closes it.</summary>
    /// <paramref name="holdsTime"/> stops the game's scaled time while the layer shows (interstitials
    /// and rewarded ads, which pause a phone app behind them).
    public static FullScreenView FullScreen(string format, string adUnitId, double? rewardSeconds, Action close, Action? click = null, bool holdsTime = false)
    {
        var layer = new GameObject(SdkRuntime.World, format + " ad", SdkRuntime.EnsureRoot());
        layer.AddComponent<RectTransform>().Stretch();
        var dim = layer.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.03f, 0.05f, 0.88f);
        dim.RaycastTarget = true; // the ad takes every press while it shows

        var card = new GameObject(SdkRuntime.World, "Card", layer.Transform);
        card.AddComponent<RectTransform>().At(RectTransform.Anchors.Center, 0, 0, 1100, 620);
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 18;
        var badge = new GameObject(SdkRuntime.World, "Badge", card.Transform);
        badge.AddComponent<RectTransform>().At(RectTransform.Anchors.Top, 0, 70, 360, 90);
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Color = BadgeColor;
        badgeImage.CornerRadius = 12;
        badgeImage.RaycastTarget = false;
        Text(badge.Transform, "Test Ad", 58, Vector2.Zero, bold: true);
        Text(card.Transform, format, 48, new Vector2(0, -40), bold: true);
        Text(card.Transform, adUnitId, 30, new Vector2(0, 30));
        var countdown = Text(card.Transform, "", 36, new Vector2(0, 120));
        if (click != null)
        {
            var more = MakeButton(card.Transform, "Learn more", RectTransform.Anchors.Bottom, new Vector2(0, -60), new Vector2(320, 80));
            more.Clicked += click;
        }

        var closeButton = MakeButton(layer.Transform, "Close  X", RectTransform.Anchors.TopRight, new Vector2(-40, 40), new Vector2(260, 90));
        closeButton.IsDefault = true;
        closeButton.Clicked += close;

        var view = layer.AddComponent<FullScreenView>();
        view.Countdown = countdown;
        view.CloseButton = closeButton;
        view.RewardSeconds = rewardSeconds;
        if (holdsTime) view.HoldTime();
        return view;
    }

    static Button MakeButton(Transform parent, string text, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var o = new GameObject(SdkRuntime.World, text.Trim(), parent);
        o.AddComponent<RectTransform>().At(anchor, at.X, at.Y, size.X, size.Y);
        var image = o.AddComponent<Image>();
        image.Color = InkColor;
        image.CornerRadius = 12;
        var label = Text(o.Transform, text, 36, Vector2.Zero, size.X, bold: true);
        label.Color = Color.White;
        return o.AddComponent<Button>();
    }

    static Label Text(Transform parent, string text, float size, Vector2 at, float width = 1060, bool bold = false)
    {
        var o = new GameObject(SdkRuntime.World, "Text", parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = RectTransform.Anchors.Center;
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vector2(width, size * 1.4f);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = InkColor;
        label.Shadow = bold;
        return label;
    }
}
