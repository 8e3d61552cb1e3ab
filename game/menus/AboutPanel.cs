/*
 * Build lays out the card with empty labels, and each enabling of the object fills them afresh
 * from the host, so Show and Close only switch the object on and off. While enabled, the panel
 * holds the world's input capture, and disabling it by any route gives that back. Update reads the
 * raw back press to close the card, but not in the frame that opened it.
 */
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>
/// The About card: the game's version, where the player's progress and settings are kept (with a
/// button that opens the folder) and the third-party software the game carries with its licences.
/// Read from the host's <see cref="AboutInfo"/> each time it opens. Back or Close shuts it.
/// </summary>
public sealed class AboutPanel : Component
{
    public const float Width = 1500f, Height = 900f;
    const int MaxNotices = 8;

    Label version = null!, folder = null!, folderResult = null!;
    readonly Label[] notices = new Label[MaxNotices];
    Button openFolder = null!;
    /// <summary>
    /// -1 stands for not yet opened; OnEnable stores the real frame number.
    /// </summary>
    long openedFrame = -1;

    public string VersionText => version.Text;
    public string FolderText => folder.Text;
    /// <summary>
    /// Rows without a notice hold empty text and are skipped here; the others keep their leading
    /// dot.
    /// </summary>
    public IEnumerable<string> NoticeLines => notices.Select(n => n.Text).Where(t => t.Length > 0);

    public static AboutPanel Build(World world, Transform canvas)
    {
        var modal = Builders.Panel(canvas, "AboutPanel", "About Snowline", Width, Height);
        var panel = modal.AddComponent<AboutPanel>();
        var card = Builders.CardOf(modal);
        panel.version = Builders.Text(card, "Version", "", Anchors.Top, 0, 135, Width - 120, 56, 40f, MenuKit.SoftInk);
        Builders.Text(card, "FolderCaption", "Your progress, settings and logs are kept in", Anchors.TopLeft, 80, 215, Width - 160, 46, 34f,
            MenuKit.SoftInk, TextAlign.Left);
        panel.folder = Builders.Text(card, "Folder", "", Anchors.TopLeft, 80, 262, Width - 520, 100, 34f, align: TextAlign.Left, wrap: true);
        panel.openFolder = Builders.Button(card, "OpenFolderButton", "Open folder", Anchors.TopRight, -80, 250, 340, 84, MenuKit.Secondary, 36f)
            .Bind(panel, nameof(openDataFolder));
        panel.folderResult = Builders.Text(card, "OpenFolderResult", "", Anchors.TopRight, -80, 338, 340, 40, 28f, MenuKit.SoftInk);
        Builders.Text(card, "NoticesCaption", "Made with", Anchors.TopLeft, 80, 400, Width - 160, 46, 34f, MenuKit.SoftInk, TextAlign.Left);
        // Rows are 44 apart, so the eighth starts at 450 + 7 * 44 = 758 on a card 900 high.
        for (int i = 0; i < MaxNotices; i++)
            panel.notices[i] = Builders.Text(card, "Notice" + i, "", Anchors.TopLeft, 110, 450 + i * 44, Width - 220, 42, 31f, align: TextAlign.Left);
        Builders.Text(card, "NoticesFile", "The licences in full are in THIRD-PARTY-NOTICES.txt beside the game.", Anchors.Bottom, 0, -140, Width - 160, 44, 30f,
            MenuKit.SoftInk);
        Builders.Button(card, "AboutCloseButton", "Close", Anchors.Bottom, 0, -36, 300, 84, MenuKit.Primary, 40f)
            .Default().Bind(panel, nameof(Close));
        return panel;
    }

    public bool IsShown => GameObject.ActiveSelf;

    public void Show() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    /// <summary>
    /// The answer stays on the card until the next opening, when OnEnable clears it.
    /// </summary>
    public void openDataFolder()
        => folderResult.Text = World.App.OpenDataFolder() ? "Opened" : "Cannot open it here";

    protected override void OnEnable()
    {
        var about = World.App.About;
        version.Text = about.Version.Length > 0 ? "Version " + about.Version : "";
        folder.Text = about.DataFolder ?? "(this run keeps nothing)";
        // Needs both a folder and something to open it with; a folder alone is still shown as
        // text.
        openFolder.Interactable = about.DataFolder != null && about.FolderOpener != null;
        folderResult.Text = "";
        // With three notices, rows 0 to 2 are filled and 3 to 7 blanked, which wipes text from an
        // earlier opening. Notices past the eighth are not shown.
        for (int i = 0; i < MaxNotices; i++) notices[i].Text = i < about.Notices.Count ? "·  " + about.Notices[i] : "";
        openedFrame = World.Clock.FrameCount;
        World.Input.Capture(this);
    }

    /// <summary>
    /// The capture outlasts the closing frame, so the back press that shuts the card is not also
    /// taken by the menu beneath.
    /// </summary>
    protected override void OnDisable() => World.Input.ReleaseAtNextFrame(this);

    protected override void Update()
    {
        // The back press that opened the menu's button is not this card's to take.
        if (World.Clock.FrameCount != openedFrame && World.Input.RawBackPressed) Close();
    }
}
