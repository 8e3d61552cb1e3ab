using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>
/// The controls help: the current mode's actions with their keys and gamepad buttons, read from
/// the bindings each time it opens, so it always shows what the player rebound. While it shows,
/// the game's time stands still and the game hears no keys; F1 or the back action closes it.
/// </summary>
public sealed class ControlsHelp : Component
{
    const int MaxRows = 12;
    Label title = null!, headKeys = null!, headPad = null!, footer = null!;
    readonly Label[] actions = new Label[MaxRows], keys = new Label[MaxRows], pads = new Label[MaxRows];
    long openedFrame = -1;
    RectTransform card = null!;
    const float RowsTop = 158f, RowHeight = 50f, Footer = 200f;

    /// <summary>Called when the help opens and when it closes.</summary>
    public Action? opened, closed;

    public static ControlsHelp Build(World world, Transform canvas)
    {
        const float width = 1300f, height = 980f;
        var modal = Builders.Cover(canvas, "ControlsHelp", Builders.Dim);
        var help = modal.AddComponent<ControlsHelp>();
        var card = Builders.Image(modal.Transform, "Card", Anchors.Center, 0, 0, width, height, Builders.PanelColor, 36f);
        card.Outline = Builders.PanelOutline;
        help.card = card.GetComponent<RectTransform>()!;
        var t = card.Transform;
        help.title = Builders.Text(t, "Title", "Controls", Anchors.Top, 0, 24, width - 80, 76, 56f);
        Builders.Text(t, "HeadAction", "Action", Anchors.TopLeft, 80, 112, 460, 40, 30f, MenuKit.SoftInk, TextAlign.Left);
        help.headKeys = Builders.Text(t, "HeadKeys", "Keys", Anchors.TopLeft, 560, 112, 380, 40, 30f, MenuKit.SoftInk, TextAlign.Left);
        help.headPad = Builders.Text(t, "HeadPad", "Gamepad", Anchors.TopLeft, 960, 112, 300, 40, 30f, MenuKit.SoftInk, TextAlign.Left);
        for (int i = 0; i < MaxRows; i++)
        {
            float y = RowsTop + i * RowHeight;
            help.actions[i] = Builders.Text(t, "Action" + i, "", Anchors.TopLeft, 80, y, 460, 46, 34f, align: TextAlign.Left);
            help.keys[i] = Builders.Text(t, "Keys" + i, "", Anchors.TopLeft, 560, y, 380, 46, 34f, align: TextAlign.Left);
            help.pads[i] = Builders.Text(t, "Pad" + i, "", Anchors.TopLeft, 960, y, 300, 46, 34f, align: TextAlign.Left);
        }
        help.footer = Builders.Text(t, "Reserved", KeyboardFooter, Anchors.Bottom, 0, -130, width - 80, 44, 30f, MenuKit.SoftInk);
        Builders.Button(t, "CloseButton", "Close", Anchors.Bottom, 0, -30, 300, 84, MenuKit.Primary, 40f).Bind(help, nameof(Close));
        modal.SetActive(false);
        return help;
    }

    public const string KeyboardFooter = "F1 this help   ·   F3 frame overlay   ·   F11 full screen   ·   keys change in Settings";
    public const string PadFooter = "Left stick steers   ·   RT forward, LT back   ·   in menus: d-pad moves, A presses, B back";

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Whether it opened for a gamepad player (the pad was the last device used): the pad's column leads.</summary>
    public bool ForGamepad { get; private set; }

    public string FooterText => footer.Text;

    public void Show()
    {
        if (IsShown) return;
        GameObject.SetActive(true);
        opened?.Invoke();
    }

    public void Close()
    {
        if (!IsShown) return;
        GameObject.SetActive(false);
        closed?.Invoke();
    }

    /// <summary>The rows as the help shows them: action, keys, button.</summary>
    public IEnumerable<(string Action, string Keys, string Pad)> ShownRows()
    {
        for (int i = 0; i < MaxRows; i++)
            if (actions[i].Text.Length > 0) yield return (actions[i].Text, keys[i].Text, pads[i].Text);
    }

    public string Title => title.Text;

    protected override void OnEnable()
    {
        var input = World.Input;
        var rows = input.Bindings.Rows(input.Mode);
        title.Text = "Controls: " + input.Mode.Label;
        ForGamepad = input.LastDevice == InputDevice.Gamepad;
        headKeys.Color = ForGamepad ? MenuKit.SoftInk.WithAlpha(0.6f) : MenuKit.SoftInk;
        headPad.Color = ForGamepad ? MenuKit.Ink : MenuKit.SoftInk;
        footer.Text = ForGamepad ? PadFooter : KeyboardFooter;
        for (int i = 0; i < MaxRows; i++)
        {
            bool used = i < rows.Count;
            actions[i].Text = used ? rows[i].Label : "";
            keys[i].Text = used ? rows[i].KeysLabel : "";
            pads[i].Text = used ? InputBindings.ButtonLabel(rows[i].Button) : "";
            // The device in hand reads bright, the other dimmed.
            keys[i].Color = ForGamepad ? Color.White.WithAlpha(0.55f) : Color.White;
            pads[i].Color = ForGamepad ? Color.Hex("#ffd66b") : Color.White.WithAlpha(0.8f);
        }
        // As tall as the mode's rows: the footer and the button hang from the card's bottom edge.
        card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, RowsTop + rows.Count * RowHeight + Footer);
        openedFrame = World.Clock.FrameCount;
        input.Capture(this);
        World.Clock.Hold(this);
    }

    protected override void OnDisable()
    {
        World.Input.ReleaseAtNextFrame(this);
        World.Clock.Release(this);
    }

    protected override void Update()
    {
        // The F1 that opened it is still down in this frame.
        if (World.Clock.FrameCount == openedFrame) return;
        if (World.Input.RawKeyDown(Key.F1) || World.Input.RawBackPressed) Close();
    }
}
