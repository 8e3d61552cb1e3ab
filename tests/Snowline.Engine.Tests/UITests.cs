/*
 * Drives the UI and the input state the way a running game would: a test writes device changes,
 * steps the world, then reads what the UI or the input reports. In the UI tests a recorder named
 * Target logs the operations that buttons, toggles and sliders are bound to, and the assertions
 * compare that log. Device changes become visible at the next Step, so the order of writing,
 * stepping and reading matters throughout. The layout is different: it can be asked for between
 * steps and must then reflect changes to canvases and objects. The input tests write through the
 * world's InputState and read mostly through the static Input class, as game code would.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class UITests
{
    readonly World world = new();
    readonly List<string> log = new();
    readonly Recorder target;
    readonly GameObject canvas;

    public UITests()
    {
        // The recorder sits outside the canvas, so hiding or destroying UI objects does not affect
        // the log.
        target = new GameObject(world, "Target").AddComponent<Recorder>();
        target.Log = log;
        canvas = new GameObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// Position and size are in canvas units, counted from the given anchor, and are scaled to the
    /// screen by the layout. The button's own name is the bound argument, so a click on "pause" is
    /// logged as "Target:Say:pause". With no parent given, the button goes directly on the shared
    /// canvas.
    /// </summary>
    Button AddButton(string name, Vector2 anchor, float x, float y, float w, float h, Transform? parent = null)
    {
        var o = new GameObject(world, name, parent ?? canvas.Transform);
        o.AddComponent<RectTransform>().At(anchor, x, y, w, h);
        o.AddComponent<Image>();
        return o.AddComponent<Button>().Bind(target, nameof(Recorder.Say), name);
    }

    /// <summary>
    /// Press and release each get a frame of their own, and the button ends up released, so calls
    /// can follow one another. The pointer stays where it was clicked, which later hit tests in the
    /// same test may see.
    /// </summary>
    void Click(Vector2 at)
    {
        world.Input.SetPointer(at);
        world.Input.SetPointerButton(PointerButton.Left, true);
        world.Step(0.02);
        world.Input.SetPointerButton(PointerButton.Left, false);
        world.Step(0.02);
    }

    /// <summary>
    /// Single throws when the object is not in the layout, or is in it twice, so this works only
    /// for objects that are currently laid out.
    /// </summary>
    Rect ScreenRectOf(GameObject o) => world.UI.Layout().Single(e => e.Object == o).ScreenRect;

    /// <summary>
    /// The filter runs anew on each use, so it shows the log as it is at that moment and needs no
    /// refreshing after a click.
    /// </summary>
    IEnumerable<string> Clicks => log.Where(l => l.Contains("Say:"));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(1280, 1024)] // another aspect ratio: the extra height goes to the anchors
    public void Clicks_land_on_the_button_drawn_there(int width, int height)
    {
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        var topLeft = AddButton("topLeft", RectTransform.Anchors.TopLeft, 20, 20, 200, 100);
        var bottomRight = AddButton("bottomRight", RectTransform.Anchors.BottomRight, -20, -20, 200, 100);
        var center = AddButton("center", RectTransform.Anchors.Center, 0, 0, 300, 120);
        var panel = new GameObject(world, "Panel", canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch(100, 100, 100, 100);
        var inPanel = AddButton("inPanel", RectTransform.Anchors.Right, -10, 0, 100, 60, panel.Transform);
        world.Step(0.02);

        // The canvas is designed for 1920 × 1080 and takes the smaller of the two ratios so that
        // it fits. For 1280 × 1024 these are 0.667 and 0.948, so k is 0.667 and the spare height
        // goes between the anchored elements.
        float k = Math.Min(width / 1920f, height / 1080f);
        Assert.Equal(new Rect(20 * k, 20 * k, 200 * k, 100 * k), ScreenRectOf(topLeft.GameObject));
        var br = ScreenRectOf(bottomRight.GameObject);
        Assert.Equal(width - 20 * k, br.XMax, 2);
        Assert.Equal(height - 20 * k, br.YMax, 2);
        Assert.Equal(new Vector2(width / 2f, height / 2f), ScreenRectOf(center.GameObject).Center);
        // The panel leaves a margin of 100 on each side and the button stands 10 inside the
        // panel's right edge, so its right edge is 110 units from the screen's.
        Assert.Equal(width - 110 * k, ScreenRectOf(inPanel.GameObject).XMax, 2);

        // Two of the three clicks fall inside the button and the third just past its right edge.
        // That is why the expected list names each button exactly twice.
        foreach (var button in new[] { topLeft, bottomRight, center, inPanel })
        {
            var rect = ScreenRectOf(button.GameObject);
            Assert.Same(button, world.UI.SelectableAt(rect.Center));
            Click(rect.Center);
            Click(new Vector2(rect.X + 1, rect.YMax - 1)); // inside, by a corner
            Click(new Vector2(rect.XMax + 2, rect.Center.Y)); // just outside
        }
        Assert.Equal(["Target:Say:topLeft", "Target:Say:topLeft", "Target:Say:bottomRight", "Target:Say:bottomRight",
            "Target:Say:center", "Target:Say:center", "Target:Say:inPanel", "Target:Say:inPanel"], Clicks);
    }

    [Fact]
    public void A_scaled_box_scales_what_it_holds_about_its_pivot()
    {
        // At this size one canvas unit is one pixel, so the expected rectangles can be worked out
        // from the layout numbers directly.
        world.ScreenWidth = 1920;
        world.ScreenHeight = 1080;
        var box = new GameObject(world, "Box", canvas.Transform);
        box.AddComponent<RectTransform>().At(RectTransform.Anchors.Center, 0, 0, 800, 200);
        var text = AddButton("text", RectTransform.Anchors.Top, 0, 20, 600, 40, box.Transform);
        world.Step(0.02);
        var whole = ScreenRectOf(text.GameObject);

        box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The layout is read again without a Step in between, so it is told explicitly that the
        // changed scale has made it stale.
        world.UI.Invalidate();
        var layout = world.UI.Layout();
        var half = layout.Single(e => e.Object == text.GameObject);
        // The box of 800 × 200 is centred on (960, 540). At half scale it measures 400 × 100 about
        // the same centre, so its corner is at (760, 490). The child's top offset of 20 becomes
        // 10, and its 600 × 40 becomes 300 × 20.
        Assert.Equal(new Rect(960 - 200, 540 - 50, 400, 100), layout.Single(e => e.Object == box).ScreenRect);
        // The child keeps its place in the box, at half the size, and its text halves with it.
        Assert.Equal(new Rect(960 - 150, 540 - 50 + 10, 300, 20), half.ScreenRect);
        Assert.Equal(0.5f, half.Scale, 4);
        Assert.Equal(whole.Width / 2, half.ScreenRect.Width, 2);
    }

    [Fact]
    public void The_topmost_element_takes_the_click_and_a_label_lets_it_through()
    {
        AddButton("under", RectTransform.Anchors.Center, 0, 0, 400, 200);
        // The label is created after the button and covers the same rectangle, so it lies on top.
        // The screen size is left at its default here, and the test relies on (960, 540) falling
        // inside a centred button.
        var label = new GameObject(world, "Caption", canvas.Transform);
        label.AddComponent<RectTransform>().At(RectTransform.Anchors.Center, 0, 0, 400, 200);
        label.AddComponent<Label>().Text = "Play";
        world.Step(0.02);
        Click(new Vector2(960, 540));
        Assert.Equal(["Target:Say:under"], Clicks);

        var cover = new GameObject(world, "Cover", canvas.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        world.Step(0.02);
        Click(new Vector2(960, 540));
        // The count is still one from before: the stretched image took the second click, although
        // nothing is bound to it.
        Assert.Single(Clicks);
        Assert.True(world.UI.PointerOverUI);
        cover.GetComponent<Image>()!.Enabled = false; // a hidden cover lets clicks through
        Click(new Vector2(960, 540));
        Assert.Equal(2, Clicks.Count());
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        AddButton("base", RectTransform.Anchors.Center, 0, 0, 200, 100);
        var overlay = new GameObject(world, "Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var blocker = new GameObject(world, "Blocker", overlay.Transform);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>();
        // The overlay is made later, so creation order alone would also put it on top. The second
        // half settles the matter: with order -1 the older canvas must win.
        canvas.GetComponent<Canvas>()!.SortOrder = 0;
        world.Step(0.02);
        Assert.Same(blocker, world.UI.HitTest(new Vector2(960, 540))!.Value.Object);
        Click(new Vector2(960, 540));
        Assert.Empty(Clicks);

        overlay.GetComponent<Canvas>()!.SortOrder = -1; // now drawn first, under the button
        Click(new Vector2(960, 540));
        Assert.Single(Clicks);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_reports_its_value()
    {
        var o = new GameObject(world, "Sound", canvas.Transform);
        o.AddComponent<RectTransform>().At(RectTransform.Anchors.Center, 0, 0, 100, 100);
        // No Image is added here, so the toggle itself has to be enough for the pointer to hit. It
        // starts off, and two clicks therefore report True and then False.
        var toggle = o.AddComponent<Toggle>();
        toggle.OnValueChanged.Add(new OperationBinding(target, nameof(Recorder.Flag)));
        world.Step(0.02);
        Click(new Vector2(960, 540));
        Click(new Vector2(960, 540));
        Assert.False(toggle.IsOn);
        Assert.Equal(["Target:Flag:True", "Target:Flag:False"], log.Where(l => l.Contains("Flag")));
    }

    [Fact]
    public void Switched_off_and_non_interactable_buttons_do_nothing()
    {
        var b = AddButton("b", RectTransform.Anchors.Center, 0, 0, 200, 100);
        world.Step(0.02);
        b.Interactable = false;
        Click(new Vector2(960, 540));
        // Interactable is restored first, so the second click tests the inactive object alone. The
        // two states differ in the layout as well: an inactive button leaves nothing to hit.
        b.Interactable = true;
        b.GameObject.SetActive(false);
        Click(new Vector2(960, 540));
        Assert.Empty(Clicks);
        Assert.Null(world.UI.HitTest(new Vector2(960, 540)));
    }

    [Fact]
    public void A_click_within_one_frame_still_clicks()
    {
        AddButton("quick", RectTransform.Anchors.Center, 0, 0, 200, 100);
        world.Step(0.02);
        world.Input.SetPointer(new Vector2(960, 540));
        world.Input.SetPointerButton(PointerButton.Left, true);
        // Both changes are written before a single Step. The input must spread them over two
        // frames, press then release, which is why two steps follow before the click is checked.
        world.Input.SetPointerButton(PointerButton.Left, false);
        world.Step(0.02);
        world.Step(0.02);
        Assert.Equal(["Target:Say:quick"], Clicks);
    }

    [Fact]
    public void Press_and_release_are_separate_bindings_and_leaving_the_button_cancels_the_click()
    {
        var pedal = AddButton("pedal", RectTransform.Anchors.Center, 0, 0, 200, 100);
        // Both bindings call Flag, with true for down and false for up, so the log shows the order
        // of press and release.
        pedal.BindDown(target, nameof(Recorder.Flag), true).BindUp(target, nameof(Recorder.Flag), false);
        world.Step(0.02);
        world.Input.SetPointer(new Vector2(960, 540));
        world.Input.SetPointerButton(PointerButton.Left, true);
        world.Step(0.02);
        Assert.True(pedal.IsPressed);
        // The pointer leaves while the button is held and is released elsewhere. The up binding
        // must still run, or a pedal would stay pressed, but no click may follow because the
        // release was not over the button.
        world.Input.SetPointer(new Vector2(10, 10));
        world.Step(0.02);
        world.Input.SetPointerButton(PointerButton.Left, false);
        world.Step(0.02);
        Assert.Equal(["Target:Flag:True", "Target:Flag:False"], log.Where(l => l.Contains("Flag")));
        Assert.Empty(Clicks);
        Assert.False(pedal.IsPressed);
    }

    [Fact]
    public void A_panel_switched_on_during_a_frame_is_in_the_layout_drawn_after_it()
    {
        var panel = AddButton("late", RectTransform.Anchors.Center, 0, 0, 200, 100).GameObject;
        panel.SetActive(false);
        world.Input.SetPointer(new Vector2(960, 540)); // the frame's own hit tests lay out before the change
        world.Step(0.02);
        Assert.DoesNotContain(world.UI.Layout(), e => e.Object == panel);
        // OnUpdate runs in the middle of the frame, after the pointer's hit test has already
        // produced a layout. The panel must still appear in what is read after the step, so the
        // change has to make that layout stale. The second assignment replaces this action and
        // tests removal in the same way.
        target.OnUpdate = () => panel.SetActive(true);
        world.Step(0.02);
        Assert.Contains(world.UI.Layout(), e => e.Object == panel);
        target.OnUpdate = () => world.Destroy(panel);
        world.Step(0.02);
        Assert.DoesNotContain(world.UI.Layout(), e => e.Object == panel);
    }

    [Fact]
    public void Sliders_follow_the_pointer_and_ignore_non_finite_values()
    {
        var o = new GameObject(world, "Volume", canvas.Transform);
        o.AddComponent<RectTransform>().At(RectTransform.Anchors.TopLeft, 0, 0, 1000, 50);
        o.AddComponent<Image>();
        var slider = o.AddComponent<Slider>();
        slider.OnValueChanged.Add(new OperationBinding(target, nameof(Recorder.Scale)));
        world.ScreenWidth = 1280;
        world.ScreenHeight = 720;
        world.Step(0.02);
        // At 1280 × 720 the scale is 2/3, so the slider of 1000 units is about 667 pixels wide. A
        // quarter of that, x ≈ 166.7, must give the value 0.25.
        world.Input.SetPointer(new Vector2(1000 * 2 / 3f * 0.25f, 10));
        world.Input.SetPointerButton(PointerButton.Left, true);
        world.Step(0.02);
        Assert.Equal(0.25f, slider.Value, 3);
        // The button is still held, so the drag goes on although the pointer is far past the
        // slider's end, and the value stops at 1.
        world.Input.SetPointer(new Vector2(2000, 10));
        world.Step(0.02);
        Assert.Equal(1f, slider.Value);
        slider.Value = float.NaN;
        slider.Value = float.PositiveInfinity;
        Assert.Equal(1f, slider.Value);
        // Only the two pointer moves, to 0.25 and to 1, may be reported. Assigning NaN or infinity
        // changes nothing and must not notify.
        Assert.Equal(2, log.Count(l => l.Contains("Scale")));
    }

    [Fact]
    public void Tab_moves_the_focus_and_enter_presses_the_focused_or_default_button()
    {
        var first = AddButton("first", RectTransform.Anchors.Left, 20, 0, 200, 100);
        var second = AddButton("second", RectTransform.Anchors.Right, -20, 0, 200, 100);
        second.IsDefault = true;
        world.Step(0.02);
        // Nothing has the focus yet, so Enter presses the default button, "second". After Tab the
        // focused button, "first", takes precedence over it.
        Press(Key.Enter);
        Press(Key.Tab);
        Assert.True(first.IsFocused);
        Press(Key.Enter);
        Assert.Equal(["Target:Say:second", "Target:Say:first"], Clicks);
    }

    [Theory]
    [InlineData(false)] // a loading overlay on the same canvas: nothing of its own to press
    [InlineData(true)]  // a full-screen ad on a canvas above, capturing input, with its close button
    public void Tab_and_enter_stop_at_the_covers_the_pointer_stops_at(bool adAbove)
    {
        var pause = AddButton("pause", RectTransform.Anchors.TopRight, -20, 20, 200, 100);
        var resume = AddButton("resume", RectTransform.Anchors.Center, 0, 0, 200, 100);
        resume.IsDefault = true;
        world.Step(0.02);
        Press(Key.Tab);
        Assert.True(pause.IsFocused); // focused before the cover came up

        Transform coverParent = canvas.Transform;
        if (adAbove)
        {
            var top = new GameObject(world, "AdCanvas");
            top.AddComponent<Canvas>().SortOrder = 100;
            coverParent = top.Transform;
        }
        var cover = new GameObject(world, "Cover", coverParent);
        cover.AddComponent<RectTransform>().Stretch();
        // The cover is set to take the pointer. Keyboard focus has to respect the same barrier, so
        // the buttons below must become unreachable by Tab and Enter too.
        cover.AddComponent<Image>().RaycastTarget = true;
        Button? close = adAbove ? AddButton("close", RectTransform.Anchors.TopLeft, 20, 20, 200, 100, cover.Transform) : null;
        if (adAbove) world.Input.Capture(cover);
        world.Step(0.02);

        Press(Key.Enter); // the focus under the cover is gone, and so is the default button
        // Above the ad canvas, "close" is the only button that can be reached, so each of the
        // three rounds focuses and presses it. Without the ad there is nothing to focus and no
        // click is logged. The Enter before the loop adds no click in either case.
        for (int i = 0; i < 3; i++)
        {
            Press(Key.Tab);
            Assert.False(pause.IsFocused || resume.IsFocused);
            Press(Key.Enter);
        }
        // The click lands where the pause button lies under the cover and must not get through to
        // it, so the expected clicks come from the loop alone.
        Click(ScreenRectOf(pause.GameObject).Center);
        Assert.Equal(adAbove ? ["Target:Say:close", "Target:Say:close", "Target:Say:close"] : [], Clicks);
        // Without the ad there is no close button, and the null falls back to false, which equals
        // adAbove in that case.
        Assert.Equal(adAbove, close?.IsFocused ?? false);

        cover.SetActive(false);
        world.Step(0.02);
        // With the cover gone, Enter goes to the default button and not to "pause", so the focus
        // held before the cover appeared is not restored.
        Press(Key.Enter);
        Assert.Equal("Target:Say:resume", Clicks.Last());
    }

    [Fact]
    public void A_capturing_overlay_hides_the_devices_from_the_game_but_its_own_buttons_still_work()
    {
        var close = AddButton("close", RectTransform.Anchors.Center, 0, 0, 200, 100);
        close.IsDefault = true;
        // A plain object serves as the owner of the capture. The same instance has to be passed to
        // Release.
        var overlay = new object();
        world.Input.Capture(overlay);
        world.Input.SetKey(Key.W, true);
        world.Input.SetKey(Key.Escape, true);
        world.Input.SetAxis(InputState.Horizontal, 1f, "gamepad");
        world.Step(0.02);
        // The keys and the stick are held down, yet the game reads them as untouched while the
        // capture lasts. Enter and the pointer still reach the UI, which gives the two clicks
        // expected below.
        Assert.False(world.Input.GetKey(Key.W));
        Assert.False(world.Input.BackPressed);
        Assert.Equal(0f, world.Input.GetAxis(InputState.Vertical));
        Assert.Equal(0f, world.Input.GetAxis(InputState.Horizontal));
        Press(Key.Enter);
        Click(ScreenRectOf(close.GameObject).Center);
        Assert.Equal(["Target:Say:close", "Target:Say:close"], Clicks);

        world.Input.Release(overlay);
        world.Step(0.02);
        // W was never let go, so it must read as held again after the release. The capture hides
        // the device state and does not discard it.
        Assert.True(world.Input.GetKey(Key.W));
        Assert.Equal(1f, world.Input.GetAxis(InputState.Vertical));
    }

    /// <summary>
    /// Down and up each take a frame, so the key ends released and the next call makes a fresh
    /// press.
    /// </summary>
    void Press(Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(0.02);
        world.Input.SetKey(key, false);
        world.Step(0.02);
    }

    [Fact]
    public void The_UI_lays_out_once_a_frame_and_shows_what_the_frame_changed()
    {
        var shown = AddButton("Shown", RectTransform.Anchors.Center, 0, 0, 200, 100);
        var later = AddButton("Later", RectTransform.Anchors.TopLeft, 0, 0, 100, 100);
        later.GameObject.SetActive(false);
        world.Input.SetPointer(new Vector2(960, 540));
        world.Step(0.02);
        // Brings the layout up to date before the counter is read, so work left from the setup is
        // not counted in the loop.
        world.UI.Layout();
        // As in the game: the pointer events of the frame, then the drawing reads the layout.
        long before = world.UI.LayoutCount;
        for (int i = 0; i < 10; i++)
        {
            world.Step(0.02);
            world.UI.Layout();
            world.UI.Layout();
        }
        // Each round reads the layout for the frame's pointer events and twice more after it, but
        // nothing changes in between. Ten frames must therefore cost ten layouts, not thirty.
        Assert.Equal(10, world.UI.LayoutCount - before);

        target.OnUpdate = () => later.GameObject.SetActive(true);
        world.Step(0.02);
        Assert.Contains(world.UI.Layout(), e => e.Object == later.GameObject);
        var front = new GameObject(world, "Front");
        front.AddComponent<Canvas>().SortOrder = 5;
        var cover = new GameObject(world, "Cover", front.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        // No Step runs from here to the end of the test. Each hit test must itself notice the new
        // canvas, the changed sort order and the destroyed button, or it would answer from a stale
        // layout.
        Assert.Equal(cover, world.UI.HitTest(new Vector2(960, 540))!.Value.Object);
        front.GetComponent<Canvas>()!.SortOrder = -5;
        Assert.Equal(shown.GameObject, world.UI.HitTest(new Vector2(960, 540))!.Value.Object);
        world.DestroyImmediate(shown.GameObject);
        Assert.Equal(cover, world.UI.HitTest(new Vector2(960, 540))!.Value.Object);
    }
}

public class InputTests
{
    readonly World world = new();
    /// <summary>
    /// This property hides the static class of the same name inside the tests. Plain Input
    /// therefore writes device changes to this test's world, and Engine.Input names the static
    /// class that game code reads.
    /// </summary>
    InputState Input => world.Input;

    [Fact]
    public void Pressed_and_released_are_true_for_exactly_one_frame()
    {
        Input.SetKey(Key.Space, true);
        world.Step(0.02);
        // GetKeyDown holds for the frame in which the press becomes visible, while GetKey stays
        // true as long as the key is held. GetKeyUp mirrors this for the release.
        Assert.True(Engine.Input.GetKeyDown(Key.Space));
        Assert.True(Engine.Input.GetKey(Key.Space));
        world.Step(0.02);
        Assert.False(Engine.Input.GetKeyDown(Key.Space));
        Assert.True(Engine.Input.GetKey(Key.Space));
        Input.SetKey(Key.Space, false);
        world.Step(0.02);
        Assert.True(Engine.Input.GetKeyUp(Key.Space));
        Assert.False(Engine.Input.GetKey(Key.Space));
        world.Step(0.02);
        Assert.False(Engine.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_still_pressed_then_released()
    {
        world.Step(0.02);
        Input.SetKey(Key.Space, true);
        // The key is already up again when the frame begins. The tap must still give one frame
        // with the press, one with the release, and then nothing, so that no short tap is lost.
        Input.SetKey(Key.Space, false);
        Input.SetPointerButton(PointerButton.Left, true);
        Input.SetPointerButton(PointerButton.Left, false);
        world.Step(0.02);
        Assert.True(Engine.Input.GetKeyDown(Key.Space));
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        world.Step(0.02);
        Assert.True(Engine.Input.GetKeyUp(Key.Space));
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        world.Step(0.02);
        Assert.False(Engine.Input.GetKey(Key.Space) || Engine.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Changes_written_mid_frame_become_visible_only_at_the_next_frame()
    {
        world.Step(0.02);
        Input.SetKey(Key.W, true);
        // Reads made before the next Step still see the old state, so code running within one
        // frame gets the same answer at any point in it.
        Assert.False(Engine.Input.GetKey(Key.W));
        Assert.Equal(0f, Engine.Input.GetAxis("Vertical"));
        world.Step(0.02);
        Assert.Equal(1f, Engine.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void The_back_key_and_pointer_buttons_have_edges_too()
    {
        Input.SetKey(Key.Escape, true);
        Input.SetPointerButton(PointerButton.Left, true);
        world.Step(0.02);
        Assert.True(Engine.Input.BackPressed);
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        world.Step(0.02);
        // Escape is still held here, so BackPressed reports the press itself and not the held
        // state.
        Assert.False(Engine.Input.BackPressed);
        Assert.False(Engine.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.GetMouseButton(0));
        Input.SetPointerButton(PointerButton.Left, false);
        world.Step(0.02);
        Assert.True(Engine.Input.GetMouseButtonUp(0));
    }

    /// <summary>
    /// Two keys for the same direction count as -1, not -2, and opposite keys cancel out. The stick
    /// is then added and the sum clamped: 1 + 0.5 gives 1, and 1 - 0.25 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.Left }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new Key[0], -0.6f, -0.6f)]
    [InlineData(new[] { Key.D }, 0.5f, 1f)] // keys and a stick together stay within -1..1
    [InlineData(new[] { Key.Right }, -0.25f, 0.75f)]
    public void Horizontal_combines_keys_and_analog_sources(Key[] keys, float stick, float expected)
    {
        foreach (var k in keys) Input.SetKey(k, true);
        Input.SetAxis("Horizontal", stick, "gamepad");
        world.Step(0.02);
        Assert.Equal(expected, Engine.Input.GetAxis("Horizontal"), 5);
    }

    [Fact]
    public void Analog_sources_add_up_are_clamped_and_removed_at_zero()
    {
        // Values are kept per source name and clamped when read: 0.7 + 0.7 = 1.4 reads as 1.
        // Setting the gamepad to zero later must leave the 0.7 from "ui", which would not work if
        // only the clamped sum were stored.
        Input.SetAxis("Vertical", 0.7f, "gamepad");
        Input.SetAxis("Vertical", 0.7f, "ui");
        Input.SetAxis("Horizontal", 5f, "ui");
        // The NaN from one source must be ignored; added to the 5 from the other, it would make
        // the whole axis NaN.
        Input.SetAxis("Horizontal", float.NaN, "gamepad");
        world.Step(0.02);
        Assert.Equal(1f, Engine.Input.GetAxis("Vertical"));
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal"));
        Input.SetAxis("Vertical", 0f, "gamepad");
        world.Step(0.02);
        Assert.Equal(0.7f, Engine.Input.GetAxis("Vertical"), 5);
        Input.ReleaseAll();
        world.Step(0.02);
        Assert.Equal(0f, Engine.Input.GetAxis("Vertical"));
        Assert.Equal(0f, Engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Mouse_axes_are_motion_with_y_up_and_take_every_source()
    {
        Input.SetPointer(new Vector2(100, 100));
        world.Step(0.02);
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse X")); // no motion on the first sample
        // The pointer moves 30 pixels right and 20 up. Screen y grows downwards, so the step from
        // 100 to 80 counts as positive, and at a tenth per pixel the axes read 3 and 2.
        Input.SetPointer(new Vector2(130, 80));
        world.Step(0.02);
        Assert.Equal(3f, Engine.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, Engine.Input.GetAxis("Mouse Y"), 4);
        world.Step(0.02);
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse X"));
        Input.SetAxis("Mouse X", 0.5f, "ui"); // an on-screen look pad
        world.Step(0.02);
        Assert.Equal(0.5f, Engine.Input.GetAxis("Mouse X"), 4);
        Input.AddScroll(1.5f);
        // Scroll lasts for one frame and then reads zero again, unlike an axis value set by a
        // source, which stays until it is changed.
        world.Step(0.02);
        Assert.Equal(1.5f, Engine.Input.GetAxis("Mouse ScrollWheel"));
        world.Step(0.02);
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse ScrollWheel"));
        // An unknown axis name reads as zero and does not throw.
        Assert.Equal(0f, Engine.Input.GetAxis("No Such Axis"));
    }

    [Fact]
    public void Every_change_is_reported_once_for_recording()
    {
        var seen = new List<InputEvent>();
        Input.Changed += seen.Add;
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.W, true);
        Input.SetAxis("Horizontal", -0.6f, "gamepad");
        Input.SetAxis("Horizontal", -0.6f, "gamepad");
        Input.SetPointer(new Vector2(5, 5));
        Input.SetPointerButton(PointerButton.Left, true);
        // Six writes give four events, because repeating a value that is already set reports
        // nothing. No Step is needed: the event is raised as the change is written, in the order
        // of the calls.
        Assert.Equal([InputEventKind.Key, InputEventKind.Axis, InputEventKind.PointerMove, InputEventKind.PointerButton],
            seen.Select(e => e.Kind));
    }

}
