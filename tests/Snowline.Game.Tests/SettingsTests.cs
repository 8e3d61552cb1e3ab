/*
 * Tests the settings overlay, key bindings, controls help, on-screen controls and camera distance
 * through the input and panels a player uses. Most tests start a Session on level 1, change a
 * setting or binding, step a few frames and read the effect on the running level. Tests of the
 * overlay share PausedWithSettings, which leaves the level paused with the panel open. The last
 * one starts a world directly in the Settings scene and reads the saved settings back from disk.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class SettingsTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so two presses in a row count as
    /// two. A press therefore costs two frames of game time when the clock is running.
    /// </summary>
    static void Press(Session s, Key key)
    {
        s.World.Input.SetKey(key, true);
        s.Step();
        s.World.Input.SetKey(key, false);
        s.Step();
    }

    /// <summary>
    /// Looks only at enabled buttons below the given panel and throws if there is none, so it also
    /// proves that the button can be reached.
    /// </summary>
    static Button ButtonNamed(Session s, string name, GameObject under)
        => s.World.AllComponents<Button>().First(b => b.GameObject.Name == name && b.IsActiveAndEnabled && b.Transform.IsChildOf(under.Transform));

    /// <summary>
    /// Opens the overlay the way a player does, by pausing and clicking Settings. The returned
    /// session has its clock at scale 0, so callers can compare timeLeft exactly.
    /// </summary>
    static Session PausedWithSettings(out SettingsPanel panel)
    {
        var s = new Session(1);
        s.Run(5); // past the mission dialog
        s.Gpm.pauseGame();
        s.Step();
        ButtonNamed(s, "Settings", s.Gpm.pausePanel).Click();
        s.Step();
        panel = s.Gpm.settingsPanel!;
        Assert.True(panel.GameObject.ActiveSelf);
        return s;
    }

    [Fact]
    public void The_overlay_opens_over_the_pause_panel_and_Esc_closes_it_back_to_the_paused_level()
    {
        var s = PausedWithSettings(out var panel);
        float sessionTime = s.Timer.timeLeft;
        Press(s, Key.P); // the level behind hears no keys while the overlay is up
        Assert.True(s.Gpm.pausePanel.ActiveSelf);
        Press(s, Key.Escape);
        Assert.False(panel.GameObject.ActiveSelf);
        // Extra frames give the level time to react to the Escape that closed the overlay, in case
        // it was passed on late.
        s.Step(3);
        // Back on the pause panel: the same Esc did not resume the level too.
        Assert.True(s.Gpm.pausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(sessionTime, s.Timer.timeLeft);
        Assert.Equal("GamePlay", s.World.Scenes.ActiveScene);
        Press(s, Key.Escape); // and now Esc resumes as ever
        Assert.False(s.Gpm.pausePanel.ActiveSelf);
    }

    [Fact]
    public void Rebinding_in_the_panel_swaps_a_taken_key_Esc_cancels_and_reset_restores()
    {
        var s = PausedWithSettings(out var panel);
        // Taken once and read to the end, so the panel has to change this same object, on reset as
        // well.
        var bindings = s.World.Input.Bindings;
        panel.ShowPage(2);

        // Throttle takes Space: the handbrake gets W, and the panel says so.
        panel.StartListening(InputAction.Throttle);
        s.Step();
        Press(s, Key.Space);
        Assert.Null(panel.Listening);
        Assert.Equal(Key.Space, bindings.Get(GameInputModes.Driving, InputAction.Throttle).Key);
        // W was the throttle key before. Swapping the two keys leaves no action without a key and
        // no key with two actions.
        Assert.Equal(Key.W, bindings.Get(GameInputModes.Driving, InputAction.Handbrake).Key);
        Assert.Contains("Handbrake", panel.Message);

        // A reserved key is refused and the panel keeps listening; Esc cancels and changes nothing.
        panel.StartListening(InputAction.Brake);
        s.Step();
        Press(s, Key.F11);
        // Still listening for Brake, so the player can try another key without clicking the row
        // again.
        Assert.Equal(InputAction.Brake, panel.Listening);
        Press(s, Key.Escape);
        Assert.Null(panel.Listening);
        Assert.Contains("Cancelled", panel.Message);
        Assert.Equal(Key.S, bindings.Get(GameInputModes.Driving, InputAction.Brake).Key);
        Assert.True(panel.GameObject.ActiveSelf); // the Esc that cancels does not close the panel

        // Another row clicked while listening asks for that one instead; a pad button answers as well.
        panel.StartListening(InputAction.Brake);
        // No key comes between the two calls, so the answer must go to Pause, the later one.
        panel.StartListening(InputAction.Pause);
        s.Step();
        s.World.Input.SetPadButton(PadButton.Y, true);
        s.Step();
        Assert.Equal(PadButton.Y, bindings.Get(GameInputModes.Driving, InputAction.Pause).Button);

        panel.ResetBindings();
        Assert.True(bindings.SameAs(InputBindings.Defaults()));
    }

    [Fact]
    public void The_controls_help_shows_the_current_keys_and_holds_the_level_still()
    {
        var s = new Session(1);
        s.Run(5);
        // Changed before the help opens, so a list with the default keys written into it would
        // fail. Only the first key changes: the row reads "I / Up", with Up kept as the second
        // one.
        s.World.Input.Bindings.Rebind(GameInputModes.Driving, InputAction.Throttle, Key.I);
        Press(s, Key.F1);
        var help = s.Gpm.controlsHelp!;
        Assert.True(help.IsShown);
        float before = s.Timer.timeLeft;
        Assert.Equal("Controls: Driving", help.Title);
        Assert.Contains(("Throttle", "I / Up", "D-pad up"), help.ShownRows());
        Assert.Equal(s.World.Input.Bindings.Rows(GameInputModes.Driving).Count, help.ShownRows().Count());
        s.Run(2);
        // Compared to three decimals after two seconds of frames. The run after closing shows the
        // countdown going again, so it was the open help that held it.
        Assert.Equal(before, s.Timer.timeLeft, 3);
        Press(s, Key.F1);
        Assert.False(help.IsShown);
        s.Run(2);
        Assert.True(s.Timer.timeLeft < before);
        Assert.False(help.ForGamepad);
        Assert.Equal(ControlsHelp.KeyboardFooter, help.FooterText);

        // Opened by a player whose last touch was the pad: the pad's buttons lead.
        s.World.Input.SetPadButton(PadButton.Y, true);
        s.Step();
        s.World.Input.SetPadButton(PadButton.Y, false);
        help.Show();
        Assert.True(help.ForGamepad);
        Assert.Equal(ControlsHelp.PadFooter, help.FooterText);
    }

    [Fact]
    public void The_handbrake_follows_its_binding()
    {
        var s = new Session(1);
        s.Run(5);
        s.World.Input.Bindings.Rebind(GameInputModes.Driving, InputAction.Handbrake, Key.B);
        var vehicle = s.World.AllComponents<Platform.VehicleController>().First(v => v.IsActiveAndEnabled);
        // Space stays down to the end of the test, so the brake rising from 0 to 1 can only come
        // from B.
        s.World.Input.SetKey(Key.Space, true);
        s.Step(2);
        Assert.Equal(0f, vehicle.BrakeInput);
        s.World.Input.SetKey(Key.B, true);
        s.Step(2);
        Assert.Equal(1f, vehicle.BrakeInput);
    }

    [Theory]
    [InlineData(OnScreenControlsMode.Auto, true, false)]   // shown while the mouse drives, hidden once a key does
    [InlineData(OnScreenControlsMode.On, true, true)]
    [InlineData(OnScreenControlsMode.Off, false, false)]
    public void The_on_screen_controls_follow_the_setting(OnScreenControlsMode mode, bool afterClick, bool afterKey)
    {
        var s = new Session(1);
        s.World.Settings.SetOnScreenControls(mode);
        var controls = s.World.FindObjectOfType<Platform.OnScreenDrivingControls>()!;
        s.World.Input.SetPointerButton(PointerButton.Left, true);
        s.Step(2);
        Assert.Equal(afterClick, controls.Shown);
        s.World.Input.SetPointerButton(PointerButton.Left, false);
        // The key is already released when the check runs, so in Auto the controls must stay
        // hidden after the key and not just while it is held.
        Press(s, Key.W);
        Assert.Equal(afterKey, controls.Shown);
    }

    [Fact]
    public void The_camera_distance_setting_moves_the_chase_camera()
    {
        var s = new Session(1);
        var chase = s.World.FindObjectOfType<Platform.ChaseCamera>()!;
        float normal = chase.distance;
        s.World.Settings.SetCameraDistance(CameraDistance.Far);
        s.Step();
        Assert.True(chase.distance > normal);
        s.World.Settings.SetCameraDistance(CameraDistance.Normal);
        s.Step();
        // Exactly equal, so Normal has to be worked out from the base distance. Undoing the Far
        // change by arithmetic could leave a small rounding error.
        Assert.Equal(normal, chase.distance);
    }

    [Fact]
    public void The_Settings_scene_keeps_changes_and_Esc_goes_back_to_a_main_menu_that_hears_keys()
    {
        string dir = Path.Combine(Path.GetTempPath(), "snowline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { SettingsSceneRoundTrip(dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static void SettingsSceneRoundTrip(string dir)
    {
        // Built by hand, because this test needs a different first scene and settings loaded from
        // its own folder.
        var world = new World(new WorldOptions { Platform = new HeadlessPlatform(), Settings = PlayerSettings.Load(dir) });
        GameBoot.Start(world, new BootOptions { FirstScene = SettingsScene.SceneName });
        world.Step(0.02);
        var panel = world.FindObjectOfType<SettingsPanel>()!;
        panel.masterChanged(35);
        // While the panel is open it captures the input. The check for false further down matters
        // as much: a capture left behind would make the main menu deaf to keys.
        Assert.True(world.Input.Captured);

        world.Input.SetKey(Key.Escape, true);
        world.Step(0.02);
        world.Input.SetKey(Key.Escape, false);
        // Leaves a few frames for the scene change, which is not done within the key press itself.
        for (int i = 0; i < 5; i++) world.Step(0.02);
        Assert.Equal("MainMenu", world.Scenes.ActiveScene);
        Assert.False(world.Input.Captured);
        // A fresh load from the folder proves that the 35 was written to disk and not only kept in
        // the running world.
        Assert.Equal(35, PlayerSettings.Load(dir).MasterVolume);
    }
}
