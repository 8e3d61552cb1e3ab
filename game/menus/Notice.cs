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

    // About this many characters of the notice's type fit on one of its lines.
    const int LineLength = 72;

    /// <summary>Shows <paramref name="text"/> over everything but the ads, for <paramref name="seconds"/> of real time; a long text gets the lines it needs.</summary>
    public static Notice Show(World world, string text, float seconds = Seconds)
    {
        foreach (var old in world.AllComponents<Notice>().ToList()) world.Destroy(old.GameObject);
        var canvas = Builders.Canvas(world, "NoticeCanvas", sortOrder: 25000);
        int lines = Math.Max(1, (text.Length + LineLength - 1) / LineLength);
        float height = 62 + 48 * lines;
        // Under the menu's subtitle and under the title of a dialog that is up.
        var back = Builders.Image(canvas.Transform, "Notice", Anchors.Top, 0, 320, 1400, height, Builders.PanelColor, 30f);
        back.Outline = Builders.PanelOutline;
        back.RaycastTarget = false;
        Builders.Text(back.Transform, "Text", text, Anchors.Center, 0, 0, 1340, height - 10, 34f, wrap: true);
        var notice = canvas.AddComponent<Notice>();
        notice.left = seconds;
        return notice;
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
