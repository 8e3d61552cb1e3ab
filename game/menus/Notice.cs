using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>
/// A short line of text near the top of the screen that goes away by itself after a few seconds
/// of real time (a pause does not keep it up). One notice at a time: a new one replaces the old.
/// </summary>
public sealed class Notice : Component
{
    public const float Seconds = 4f;
    public const string NoBrowserText = "No web browser could be opened. The page is at ";

    float left = Seconds;

    /// <summary>Shows <paramref name="text"/> over everything but the ads.</summary>
    public static Notice Show(World world, string text)
    {
        foreach (var old in world.AllComponents<Notice>().ToList()) world.Destroy(old.GameObject);
        var canvas = Builders.Canvas(world, "NoticeCanvas", sortOrder: 25000);
        var back = Builders.Image(canvas.Transform, "Notice", Anchors.Top, 0, 200, 1400, 110, Builders.PanelColor, 30f);
        back.Outline = Builders.PanelOutline;
        back.RaycastTarget = false;
        Builders.Text(back.Transform, "Text", text, Anchors.Center, 0, 0, 1340, 100, 34f, wrap: true);
        return canvas.AddComponent<Notice>();
    }

    /// <summary>Opens a page in the browser; when none opens, says so and where the page is.</summary>
    public static bool OpenLink(string address)
    {
        if (Application.OpenURL(address)) return true;
        // Only the page's own part is shown: a query may carry more than a reader needs.
        string shown = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "";
        Show(World.Current, shown.Length > 0 ? NoBrowserText + shown : "No web browser could be opened.");
        return false;
    }

    protected override void Update()
    {
        left -= World.Clock.UnscaledDeltaTime;
        if (left <= 0f) World.Destroy(GameObject);
    }
}
