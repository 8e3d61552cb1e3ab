/*
 * Checks which rectangles UIRenderer.Hiding reports for a panel's card, and in what colour. Hidden
 * builds a 1280 × 720 world with one active panel, lets the caller change that panel, steps the
 * world once and returns the list that Hiding filled. The fact leaves the panel as built and
 * expects three rectangles; the theory applies the changes in Shown one at a time and expects an
 * empty list.
 */
using Snowline.Desktop.Rendering;
using Snowline.Engine;
using Snowline.Game;
using EngineColor = Snowline.Engine.Color;
using Rect = Snowline.Engine.Rect;

namespace Snowline.Desktop.Tests;

/// <summary>A panel's card that all but hides what lies under it: the scene is not shaded there, and its backdrop goes round it.</summary>
public class UICardTests
{
    static List<(Rect Rect, EngineColor Color)> Hidden(Action<GameObject> change)
    {
        var world = new World { ScreenWidth = 1280, ScreenHeight = 720 };
        var canvas = Builders.Canvas(world).Transform;
        var panel = Builders.Panel(canvas, "Panel", "Before you play", 1200, 740, active: true);
        change(panel);
        world.Step(0.02);
        var into = new List<(Rect, EngineColor)>();
        new UIRenderer(new Fonts()).Hiding(world, into);
        return into;
    }

    [Fact]
    public void A_rounded_card_hides_its_box_but_its_corners_in_its_own_colour()
    {
        var hidden = Hidden(_ => { });
        // 1200 × 740 at two thirds, centred; the corners (36 at two thirds) are left to the backdrop.
        float scale = 720f / 1080f, r = 36f * scale;
        // At a scale of 2/3 the box is 800 × 493.33 from (240, 113.33) and r is 24. The first
        // strip is 752 wide at full height; the two side strips are 24 wide and 445.33 high, so
        // the four 24 × 24 corner squares stay out.
        var box = new Rect(640 - 600 * scale, 360 - 370 * scale, 1200 * scale, 740 * scale);
        Assert.Equal(3, hidden.Count);
        Assert.All(hidden, h => Assert.Equal(Builders.PanelColor, h.Color));
        Near(new Rect(box.X + r, box.Y, box.Width - 2 * r, box.Height), hidden[0].Rect);
        Near(new Rect(box.X, box.Y + r, r, box.Height - 2 * r), hidden[1].Rect);
        Near(new Rect(box.XMax - r, box.Y + r, r, box.Height - 2 * r), hidden[2].Rect);
    }

    static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// The text of a row serves as the failure message, so it should name the change.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> Shown => new()
    {
        { "a see-through card", p => Builders.CardOf(p).GameObject.GetComponent<Image>()!.Color = Builders.PanelColor.WithAlpha(0.8f) },
        { "a card switched off", p => Builders.CardOf(p).GameObject.SetActive(false) },
        { "a backdrop short of the screen", p => p.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 40) },
        { "a panel put away", p => p.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void Nothing_is_hidden_under(string what, Action<GameObject> change)
        => Assert.True(Hidden(change).Count == 0, what);
}
