/*
 * Builds the settings card in code and keeps it in step with the player's settings. Each row
 * leaves a callback in refreshers, and most buttons leave an action in the pressed table. A click
 * reaches press, which runs that action; a changed setting goes through Change, which applies it,
 * marks it unsaved and runs the refreshers, so the controls are redrawn from the settings. Update
 * drives the delayed save, the Back action and rebinding, which runs from StartListening through
 * Answer to StopListening. OnEnable and OnDisable work as a pair, taking and releasing the input.
 */
using System.Globalization;
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>
/// The settings: sound, display, keys, and gamepad and view, on four pages of one card. Every
/// change is applied at once and written to the settings file shortly after (and when the panel
/// closes). The same panel is the Settings scene and the overlay over a level's pause panel.
/// While it is open it holds the input, so the level behind it hears no keys; it reads Back
/// itself, and a rebinding reads the next key or pad button.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const float Width = 1640f, Height = 1010f;
    /// <summary>
    /// The rows are made once and shared by the input modes; RefreshRows hides those a mode does
    /// not need. A mode with more than 12 bindings would show only its first 12, so raise this
    /// along with the list.
    /// </summary>
    const int MaxRows = 12;

    /// <summary>Called when the player closes the panel (its Close button or the back action).</summary>
    public Action? closed;

    /// <summary>
    /// Run in full by Refresh. The value labels are created empty and the chosen buttons
    /// uncoloured, so a row that adds nothing here would stay blank.
    /// </summary>
    readonly List<Action> refreshers = new();
    GameObject[] pages = [];
    Button[] tabs = [];
    int page;
    Label message = null!;

    // The keys page
    InputMode shownMode = InputModes.Default;
    // One tab a registered input mode, in their order.
    (InputMode Mode, Button Tab)[] modeTabs = [];
    readonly BindingRowView[] rows = new BindingRowView[MaxRows];
    /// <summary>
    /// Null when no rebinding is under way. Otherwise it is the action, in shownMode, that waits
    /// for its new key or button.
    /// </summary>
    InputAction? listening;
    bool listenArmed;

    /// <summary>
    /// True from a change until SaveNow writes it; lastChange restarts the wait with each further
    /// change.
    /// </summary>
    bool dirty;
    float lastChange;

    PlayerSettings Settings => World.Settings;

    public InputAction? Listening => listening;
    public string Message => message.Text;
    public InputMode ShownMode => shownMode;
    public int Page => page;

    sealed class BindingRowView
    {
        public GameObject Root = null!;
        public Button Button = null!;
        public Label Action = null!, Keys = null!, Pad = null!;
        public InputAction Bound;
    }

    // ------------------------------------------------------------ building

    /// <summary>Builds the panel on a canvas, as a dimmed modal; switch it on to show it.</summary>
    public static SettingsPanel Build(World world, Transform canvas, string name = "SettingsPanel")
    {
        var modal = Builders.Cover(canvas, name, Builders.Dim);
        var panel = modal.AddComponent<SettingsPanel>();
        var cardImage = Builders.Image(modal.Transform, "Card", Anchors.Center, 0, 0, Width, Height, Builders.PanelColor, 36f);
        cardImage.Outline = Builders.PanelOutline;
        var card = cardImage.Transform;
        Builders.Text(card, "Title", "Settings", Anchors.Top, 0, 24, 800, 80, 60f);

        string[] names = ["Sound", "Display", "Keys", "Gamepad & View"];
        panel.tabs = new Button[names.Length];
        panel.pages = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // The click action runs after the loop has ended, when i is already names.Length, so
            // each action needs its own copy of the index.
            int index = i;
            // Four tabs fill the card: the last starts at 60 + 3 * 385 = 1215 and ends at 1580,
            // which leaves the same 60 units on the right of the 1640 wide card. A fifth needs a
            // smaller step.
            panel.tabs[i] = Builders.Button(card, "Tab" + names[i].Replace(" & ", ""), names[i], Anchors.TopLeft, 60 + i * 385, 115, 365, 80, MenuKit.Quiet, 38f);
            panel.Wire(panel.tabs[i], "tab" + i, () => panel.ShowPage(index));
            var pageObject = new GameObject(world, names[i].Replace(" & ", "") + "Page", card);
            pageObject.AddComponent<RectTransform>().Stretch(0, 210, 0, 110);
            panel.pages[i] = pageObject;
        }
        panel.BuildSound(panel.pages[0].Transform);
        panel.BuildDisplay(panel.pages[1].Transform);
        panel.BuildKeys(panel.pages[2].Transform);
        panel.BuildPad(panel.pages[3].Transform);

        panel.message = Builders.Text(card, "Message", "", Anchors.Bottom, 0, -112, Width - 120, 48, 32f, MenuKit.SoftInk);
        Builders.Button(card, "CloseButton", "Close", Anchors.BottomRight, -60, -28, 300, 80, MenuKit.Primary, 40f).Bind(panel, nameof(Close));
        // Comes last because it writes to message, colours the tabs and runs the refreshers, which
        // need every page built.
        panel.ShowPage(0);
        return panel;
    }

    void BuildSound(Transform p)
    {
        VolumeRow(p, "Master", "Master volume", 40, () => Settings.MasterVolume, Settings.SetMasterVolume);
        VolumeRow(p, "Music", "Music", 170, () => Settings.MusicVolume, Settings.SetMusicVolume);
        VolumeRow(p, "Effects", "Effects", 300, () => Settings.EffectsVolume, Settings.SetEffectsVolume);
        Builders.Text(p, "SoundHint", "Changes are heard at once.", Anchors.TopLeft, 100, 440, 1200, 50, 32f, MenuKit.SoftInk, TextAlign.Left);
    }

    /// <summary>
    /// The name does more than label the objects: it picks the operation the slider calls, and
    /// anything but "Master" or "Music" goes to effectsChanged. A new volume row therefore needs
    /// its own case and its own public method.
    /// </summary>
    void VolumeRow(Transform p, string name, string caption, float y, Func<int> get, Action<int> set)
    {
        Builders.Text(p, name + "Label", caption, Anchors.TopLeft, 100, y, 420, 70, 40f, align: TextAlign.Left);
        var rect = new GameObject(World, name + "Volume", p).AddComponent<RectTransform>().At(Anchors.TopLeft, 540, y + 15, 780, 44);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        // Set before the listener is added, so filling in the stored value does not count as a
        // change to save.
        slider.Value = get();
        slider.OnValueChanged.Add(new OperationBinding(this, name switch
        {
            "Master" => nameof(masterChanged),
            "Music" => nameof(musicChanged),
            _ => nameof(effectsChanged),
        }));
        var value = Builders.Text(p, name + "Value", "", Anchors.TopLeft, 1350, y, 180, 70, 40f, align: TextAlign.Right);
        refreshers.Add(() =>
        {
            slider.Value = get();
            value.Text = get().ToString(CultureInfo.InvariantCulture);
        });
    }

    /// <summary>
    /// The slider holds whole numbers from 0 to 100, so the cast to int drops nothing.
    /// </summary>
    public void masterChanged(float v) => Change(() => Settings.SetMasterVolume((int)v));
    public void musicChanged(float v) => Change(() => Settings.SetMusicVolume((int)v));
    public void effectsChanged(float v) => Change(() => Settings.SetEffectsVolume((int)v));

    void BuildDisplay(Transform p)
    {
        Choice(p, "Screen", "Screen", 20, ["Window", "Full screen"], () => Settings.FullScreen ? 1 : 0, i => Settings.SetFullScreen(i == 1));
        // The list is read once, when the panel is built. A stored window size that is not in it
        // gives index -1, and the row then shows the stored width and height instead.
        var sizes = PlayerSettings.WindowSizesFor(World.DisplaySize);
        Stepper(p, "WindowSize", "Window size", 140, sizes.Count,
            () => IndexOr(sizes, (Settings.WindowWidth, Settings.WindowHeight)),
            i => $"{sizes[i].Width} × {sizes[i].Height}",
            i => Settings.SetWindowSize(sizes[i].Width, sizes[i].Height),
            () => $"{Settings.WindowWidth} × {Settings.WindowHeight}");
        var caps = PlayerSettings.FrameCaps;
        // The three captions are matched to the caps by position alone, so they must keep the
        // order and count of PlayerSettings.FrameCaps.
        Choice(p, "FrameCap", "Frame cap", 260, ["30", "60", "Unlimited"], () => IndexOr(caps, Settings.FrameCap), i => Settings.SetFrameCap(caps[i]));
        Choice(p, "FrameRate", "Show frame rate", 380, ["Off", "On"], () => Settings.ShowFrameRate ? 1 : 0, i => Settings.SetShowFrameRate(i == 1));
        Builders.Text(p, "DisplayHint", "F11 switches full screen at any time. The window size applies while the game is in a window.", Anchors.TopLeft, 100, 500, 1440, 50, 30f, MenuKit.SoftInk, TextAlign.Left);
        // Has to be made before the loop below, which finds the row's label and both buttons by
        // their shared name prefix.
        Choice(p, "CameraShake", "Shake on a hit", 580, ["Off", "On"], () => Settings.CameraShake ? 1 : 0, i => Settings.SetCameraShake(i == 1));
        // The shake is of the picture alone, and so is its row: a run hashes the same with it or without.
        foreach (var row in p.Children.Where(c => c.Name.StartsWith("CameraShake", StringComparison.Ordinal)))
            MarkPicture(row);
    }

    void BuildPad(Transform p)
    {
        var zones = PlayerSettings.DeadZones;
        Stepper(p, "DeadZone", "Gamepad dead zone", 10, zones.Count,
            () => IndexOr(zones, Settings.DeadZone),
            i => $"{zones[i] * 100:0} %",
            i => Settings.SetDeadZone(zones[i]),
            () => $"{Settings.DeadZone * 100:0} %");
        // The button's index is cast straight to the enum and back, so the captions here and for
        // the camera distance must stand in the order of the enum's values, counted from 0.
        Choice(p, "OnScreenControls", "On-screen controls", 120, ["Auto", "On", "Off"], () => (int)Settings.OnScreenControls,
            i => Settings.SetOnScreenControls((OnScreenControlsMode)i));
        Choice(p, "CameraDistance", "Camera distance", 230, ["Near", "Normal", "Far"], () => (int)Settings.CameraDistance,
            i => Settings.SetCameraDistance((CameraDistance)i));
        Builders.Text(p, "PadHint", "Auto shows the on-screen controls while the mouse or a touch drives.", Anchors.TopLeft, 100, 330, 1440, 44, 28f, MenuKit.SoftInk, TextAlign.Left);
        Choice(p, "Ghost", "Ghost", 400, ["Off", "On"], () => Settings.ShowGhost ? 1 : 0, i => Settings.SetShowGhost(i == 1));
        BuildRecordsReset(p, 510);
    }

    GameObject recordsRow = null!, recordsConfirm = null!;

    /// <summary>"Reset records", which asks first: every best time, medal and ghost goes.</summary>
    void BuildRecordsReset(Transform p, float y)
    {
        // The row and its question share the same place, and AskRecordsReset shows one of them at
        // a time.
        recordsRow = Builders.Element(p, "RecordsRow", Anchors.TopLeft, 0, y, Width, 80);
        var row = recordsRow.Transform;
        Builders.Text(row, "RecordsLabel", "Records", Anchors.TopLeft, 100, 0, 480, 80, 40f, align: TextAlign.Left);
        Wire(Builders.Button(row, "ResetRecords", "Reset records", Anchors.TopLeft, 600, 0, 400, 80, MenuKit.Danger, 36f), "resetRecords",
            () => AskRecordsReset(true));
        recordsConfirm = Builders.Element(p, "RecordsConfirm", Anchors.TopLeft, 0, y, Width, 80);
        var confirm = recordsConfirm.Transform;
        Builders.Text(confirm, "Question", "Forget every best time, medal and ghost?", Anchors.TopLeft, 100, 0, 860, 80, 36f, align: TextAlign.Left);
        Wire(Builders.Button(confirm, "Yes", "Reset", Anchors.TopLeft, 1000, 0, 240, 80, MenuKit.Danger, 36f), "resetRecordsYes", ResetRecords);
        Wire(Builders.Button(confirm, "No", "Keep", Anchors.TopLeft, 1260, 0, 240, 80, MenuKit.Quiet, 36f), "resetRecordsNo", () => AskRecordsReset(false));
        recordsConfirm.SetActive(false);
    }

    void AskRecordsReset(bool ask)
    {
        recordsRow.SetActive(!ask);
        recordsConfirm.SetActive(ask);
    }

    /// <summary>Forgets the player's records, after the confirmation.</summary>
    public void ResetRecords()
    {
        // Goes round Change, since the records belong to the record book: no setting has changed
        // and no settings save is due.
        RecordBook.Of(World).Reset();
        AskRecordsReset(false);
        message.Text = "Records reset: every best time, medal and ghost is gone.";
    }

    static int IndexOr<T>(IReadOnlyList<T> list, T value)
    {
        // Compares by exact equality and returns the first match. The -1 for no match is a normal
        // result: Choice then highlights no button, and Stepper falls back to its shown text.
        for (int i = 0; i < list.Count; i++) if (EqualityComparer<T>.Default.Equals(list[i], value)) return i;
        return -1;
    }

    /// <summary>A row of buttons of which one is chosen.</summary>
    static void MarkPicture(Transform t)
    {
        t.GameObject.PictureOnly = true;
        // Goes down through all the children, so that no part of a button is left unmarked.
        foreach (var child in t.Children) MarkPicture(child);
    }

    /// <summary>
    /// Builds one button an option, 300 units apart, and redraws them from current after a change.
    /// The click only calls choose; the highlight follows from what the settings then hold, so a
    /// value that was not taken is not shown as chosen.
    /// </summary>
    void Choice(Transform p, string name, string caption, float y, string[] options, Func<int> current, Action<int> choose)
    {
        Builders.Text(p, name + "Label", caption, Anchors.TopLeft, 100, y, 480, 80, 40f, align: TextAlign.Left);
        var buttons = new Button[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            int index = i;
            buttons[i] = Builders.Button(p, name + options[i].Replace(" ", ""), options[i], Anchors.TopLeft, 600 + i * 300, y, 280, 80, MenuKit.Quiet, 36f);
            Wire(buttons[i], name + i, () => Change(() => choose(index)));
        }
        refreshers.Add(() =>
        {
            int chosen = current();
            for (int i = 0; i < buttons.Length; i++)
                buttons[i].GetComponent<Image>()!.Color = i == chosen ? MenuKit.Primary : MenuKit.Quiet;
        });
    }

    /// <summary>A value stepped through a list with two arrows; a stored value off the list still shows.</summary>
    void Stepper(Transform p, string name, string caption, float y, int count, Func<int> current, Func<int, string> text,
        Action<int> choose, Func<string> shown)
    {
        Builders.Text(p, name + "Label", caption, Anchors.TopLeft, 100, y, 480, 80, 40f, align: TextAlign.Left);
        var less = Builders.Button(p, name + "Less", "<", Anchors.TopLeft, 600, y, 110, 80, MenuKit.Quiet, 44f);
        var value = Builders.Text(p, name + "Value", "", Anchors.TopLeft, 720, y, 440, 80, 40f);
        var more = Builders.Button(p, name + "More", ">", Anchors.TopLeft, 1170, y, 110, 80, MenuKit.Quiet, 44f);
        void Step(int by)
        {
            int at = current();
            // From a value off the list, ">" goes to the first entry and "<" to the last.
            // Otherwise the step stops at the ends: with 5 entries, one up from 4 clamps back to
            // 4, equals at, and nothing is changed or saved.
            int next = at < 0 ? (by > 0 ? 0 : count - 1) : Math.Clamp(at + by, 0, count - 1);
            if (next != at) Change(() => choose(next));
        }
        Wire(less, name + "Less", () => Step(-1));
        Wire(more, name + "More", () => Step(1));
        refreshers.Add(() =>
        {
            int at = current();
            value.Text = at >= 0 ? text(at) : shown();
            // An arrow goes dead at its end of the list. Off the list, at is -1 and both work,
            // unless the list is empty: then count - 1 is also -1, which disables ">", and a step
            // down ends where it began.
            less.Interactable = at != 0;
            more.Interactable = at != count - 1;
        });
    }

    void BuildKeys(Transform p)
    {
        var modes = InputModes.All;
        // The tabs share the row left of the reset button, 290 units a tab at most.
        float step = MathF.Min(290f, (Width - 60f - 400f - 60f - 20f) / Math.Max(1, modes.Count));
        modeTabs = new (InputMode, Button)[modes.Count];
        for (int i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            // Up to three modes get the full step of 290 and tabs 270 wide. Four share 1640 - 540
            // = 1100 units, so the step is 275 and each tab 255, with 20 left as the gap.
            var tab = Builders.Button(p, "Mode" + mode.Name, mode.Label, Anchors.TopLeft, 60 + i * step, 0, step - 20f, 64, MenuKit.Quiet, 34f);
            Wire(tab, "mode" + mode.Name, () => ShowMode(mode));
            modeTabs[i] = (mode, tab);
        }
        Builders.Button(p, "ResetButton", "Reset to defaults", Anchors.TopRight, -60, 0, 400, 64, MenuKit.Danger, 34f).Bind(this, nameof(ResetBindings));

        Builders.Text(p, "HeadAction", "Action", Anchors.TopLeft, 90, 70, 500, 40, 30f, MenuKit.SoftInk, TextAlign.Left);
        Builders.Text(p, "HeadKeys", "Keys", Anchors.TopLeft, 640, 70, 460, 40, 30f, MenuKit.SoftInk, TextAlign.Left);
        Builders.Text(p, "HeadPad", "Gamepad", Anchors.TopLeft, 1150, 70, 400, 40, 30f, MenuKit.SoftInk, TextAlign.Left);
        for (int i = 0; i < MaxRows; i++)
        {
            var view = new BindingRowView();
            view.Button = Builders.Button(p, "Row" + i, "", Anchors.TopLeft, 60, 110 + i * 46, Width - 120, 42, Color.Hex("#223247"), 1f);
            view.Root = view.Button.GameObject;
            var t = view.Root.Transform;
            view.Action = Builders.Text(t, "Action", "", Anchors.Left, 30, 0, 520, 40, 30f, align: TextAlign.Left);
            view.Keys = Builders.Text(t, "Keys", "", Anchors.Left, 580, 0, 480, 40, 30f, align: TextAlign.Left);
            view.Pad = Builders.Text(t, "Pad", "", Anchors.Left, 1090, 0, 400, 40, 30f, align: TextAlign.Left);
            var captured = view;
            // Bound is read at the click and not here, as RefreshRows gives the row another action
            // when the mode changes.
            Wire(view.Button, "row" + i, () => StartListening(captured.Bound));
            rows[i] = view;
        }
        refreshers.Add(RefreshRows);
    }

    void RefreshRows()
    {
        var list = Settings.Bindings.Rows(shownMode);
        for (int i = 0; i < rows.Length; i++)
        {
            var view = rows[i];
            bool used = i < list.Count;
            view.Root.SetActive(used);
            // A hidden row keeps its old Bound and texts; they are overwritten before it is shown
            // again.
            if (!used) continue;
            var row = list[i];
            view.Bound = row.Action;
            view.Action.Text = row.Label;
            bool here = listening == row.Action;
            view.Keys.Text = here ? "press a key…" : row.KeysLabel;
            view.Pad.Text = here ? "…or a button" : InputBindings.ButtonLabel(row.Button);
            view.Root.GetComponent<Image>()!.Color = here ? MenuKit.Secondary : Color.Hex("#223247");
        }
        foreach (var (mode, tab) in modeTabs)
            tab.GetComponent<Image>()!.Color = mode == shownMode ? MenuKit.Primary : MenuKit.Quiet;
    }

    // ------------------------------------------------------------ operations

    readonly Dictionary<string, Action> pressed = new(StringComparer.Ordinal);

    // Every button is bound to press with its own name, as the game's buttons are bound to operations.
    void Wire(Button button, string id, Action action)
    {
        // Add throws on an id already present, so ids must be unique over the whole panel and not
        // just within a page. Choice makes them from its name and an index, as in "Screen1", and
        // Stepper from its name with "Less" or "More".
        pressed.Add(id, action);
        button.Bind(this, nameof(press), id);
    }

    /// <summary>What one of the panel's buttons does (tabs, choices, steppers, key rows).</summary>
    public void press(string id)
    {
        // An id that was not wired is ignored.
        if (pressed.TryGetValue(id, out var action)) action();
    }

    public void ShowPage(int index)
    {
        // Leaving the page ends a rebinding, or the next key would be taken for a row no longer in
        // view. The reset question is withdrawn too, so it never waits open on a hidden page. Both
        // come before the message below, which replaces the text StopListening sets.
        if (listening != null) StopListening("");
        if (recordsConfirm != null) AskRecordsReset(false);
        page = Math.Clamp(index, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == page);
            tabs[i].GetComponent<Image>()!.Color = i == page ? MenuKit.Secondary : MenuKit.Quiet;
        }
        message.Text = page == 2 ? "Click an action, then press its new key or gamepad button." : "";
        Refresh();
    }

    public void ShowMode(InputMode mode)
    {
        // A waiting action belongs to the mode on show. Were it kept, Update would bind the next
        // key in the new mode instead.
        if (listening != null) StopListening("");
        shownMode = mode;
        Refresh();
    }

    /// <summary>Waits for the next key or pad button for an action of the shown mode.</summary>
    public void StartListening(InputAction action)
    {
        if (listening == action) return; // Enter on the row itself is the key being asked for
        listening = action;
        listenArmed = false;
        message.Text = $"Press the new key or button for {Settings.Bindings.Get(shownMode, action).Label}. Esc cancels.";
        Refresh();
    }

    void StopListening(string text)
    {
        listening = null;
        message.Text = text;
        Refresh();
    }

    public void ResetBindings()
    {
        if (listening != null) StopListening("");
        Settings.Bindings.ResetToDefaults();
        // The bindings are already reset by now; Change is given only the notification, and marks
        // them for saving and redraws the rows. The message follows because StopListening may have
        // cleared it.
        Change(Settings.BindingsChanged);
        message.Text = "Every mode has its default keys again.";
    }

    public void Close()
    {
        if (listening != null) StopListening("");
        // Saves before the panel goes off and before closed runs, so the callback finds the
        // changes written. The SaveNow in OnDisable then has nothing left to do.
        SaveNow();
        GameObject.SetActive(false);
        closed?.Invoke();
    }

    void Change(Action change)
    {
        // The change is applied first, as the refreshers read the settings back.
        change();
        dirty = true;
        lastChange = Time.RealElapsed;
        Refresh();
    }

    void Refresh()
    {
        foreach (var r in refreshers) r();
    }

    void SaveNow()
    {
        if (!dirty) return;
        dirty = false;
        Settings.Save();
    }

    // ------------------------------------------------------------ frame

    protected override void OnEnable()
    {
        World.Input.Capture(this);
        // Pages is empty until Build fills it, so an enable during the building does nothing here.
        // Later ones return to the last page and redraw it, which picks up settings changed while
        // the panel was hidden.
        if (pages.Length > 0) ShowPage(page);
    }

    protected override void OnDisable()
    {
        // Cleared without a redraw, since ShowPage redraws the rows when the panel opens again.
        // The pad navigation is released here because Update, which sets it, does not run while
        // the panel is off.
        listening = null;
        World.UI.PadNavigationPaused = false;
        // From the next frame: the key that closed the panel must not also reach the level behind it.
        World.Input.ReleaseAtNextFrame(this);
        SaveNow();
    }

    protected override void Update()
    {
        var input = World.Input;
        // A d-pad press that answers a rebinding does not also move the focus.
        World.UI.PadNavigationPaused = listening != null;
        if (listening is InputAction action)
        {
            // The press that started the rebinding is not its answer.
            if (!listenArmed) { listenArmed = true; return; }
            // Escape is tested first, so it cancels and cannot be bound. A reserved key or the A
            // button changes only the message and the wait goes on. If a key and a button arrive
            // in the same frame, the key is used.
            var key = input.FirstKeyPressed();
            var button = input.FirstPadButtonPressed();
            if (key == Key.Escape) StopListening("Cancelled: the keys are as they were.");
            else if (key != Key.None && InputBindings.IsReserved(key))
                message.Text = $"{KeyNames.Label(key)} is kept for the game (F1 help, F3 frame overlay, F11 full screen). Press another key.";
            else if (key != Key.None) Answer(Settings.Bindings.Rebind(shownMode, action, key));
            else if (button == PadButton.A) message.Text = "A confirms in the menus. Press another button.";
            else if (button != PadButton.None) Answer(Settings.Bindings.RebindButton(shownMode, action, button));
            // Leaves before the Back check, so the Escape that cancels a rebinding does not also
            // close the panel. A pending save waits as well, until the rebinding ends or the panel
            // closes.
            return;
        }
        if (input.RawBackPressed)
        {
            Close();
            return;
        }
        // Saves once the changes have paused for half a second. A slider moved at 10.0, 10.2 and
        // 10.4 seconds is written once, in the first frame after 10.9, and not at every step.
        if (dirty && Time.RealElapsed - lastChange > 0.5f) SaveNow();
    }

    void Answer(RebindResult result)
    {
        // A refused key leaves listening set, so the next press is tried in its place.
        if (!result.Done) { message.Text = result.Message + ". Press another key."; return; }
        // Rebind has already altered the bindings; this announces the change and marks it for
        // saving. The row still reads as waiting until StopListening clears listening and draws it
        // again with its new key.
        Change(Settings.BindingsChanged);
        var row = result.Changed!;
        StopListening(result.Swapped != null ? result.Message : $"{row.Label}: {row.KeysLabel}, {InputBindings.ButtonLabel(row.Button)}");
    }
}
