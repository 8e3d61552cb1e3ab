/*
 * Checks that player settings survive a save and a reload, and what happens when the file on disk
 * is damaged. Each test writes through PlayerSettings, or puts text straight into the settings
 * file, then loads again from the same folder and compares values, logged errors and file names.
 * xUnit makes a new instance for each test, so each gets its own temporary folder, disposed when
 * the test ends. The last two tests leave the disk alone: one checks how volume settings reach
 * playing sounds, the other which window sizes are offered for a monitor.
 */
using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class PlayerSettingsTests : IDisposable
{
    readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    string SettingsFile => folder.File(PlayerSettings.FileName);

    [Fact]
    public void Settings_read_back_after_a_restart_with_unknown_keys_kept()
    {
        var s = PlayerSettings.Load(folder.Path);
        s.SetMasterVolume(40);
        s.SetEffectsVolume(0);
        s.SetFullScreen(true);
        s.SetWindowSize(1600, 900);
        s.SetFrameCap(0);
        s.SetDeadZone(0.3f);
        s.SetOnScreenControls(OnScreenControlsMode.Off);
        s.SetCameraDistance(CameraDistance.Far);
        s.Bindings.Rebind(TestInputModes.Driving, InputAction.Throttle, Key.I);
        s.Save();
        // A later version's setting survives this version's saves.
        File.WriteAllText(SettingsFile, File.ReadAllText(SettingsFile).Replace("\"version\": 1,", "\"version\": 1, \"subtitles\": {\"size\": 2},"));

        // Capturing begins after the first load, so the empty error list speaks for the reload of
        // the edited file alone.
        using var log = Log.Capture();
        var again = PlayerSettings.Load(folder.Path);
        Assert.Empty(log.Errors);
        // Music was not set above, so its 100 is the default, while 40 and 0 come from the file.
        // The zero shows that a silent volume is not taken for a missing one.
        Assert.Equal((40, 100, 0), (again.MasterVolume, again.MusicVolume, again.EffectsVolume));
        Assert.Equal((true, 1600, 900, 0), (again.FullScreen, again.WindowWidth, again.WindowHeight, again.FrameCap));
        Assert.Equal((0.3f, OnScreenControlsMode.Off, CameraDistance.Far), (again.DeadZone, again.OnScreenControls, again.CameraDistance));
        Assert.True(again.Bindings.SameAs(s.Bindings));
        // The unknown key has to pass through a load and then a save of changed settings, not
        // merely sit in a file nobody rewrote.
        again.SetMusicVolume(10);
        again.Save();
        Assert.Contains("\"subtitles\"", File.ReadAllText(SettingsFile));
        Assert.Equal([PlayerSettings.FileName], folder.Names()); // no temporary file left behind
    }

    [Fact]
    public void A_truncated_file_gives_defaults_one_error_and_is_kept_aside()
    {
        var s = PlayerSettings.Load(folder.Path);
        s.SetMasterVolume(40);
        s.Save();
        string text = File.ReadAllText(SettingsFile);
        // Half of the text has lost its closing brace, so it cannot parse as a whole. The expected
        // volume of 100, not the saved 40, shows that nothing is salvaged from it.
        File.WriteAllText(SettingsFile, text[..(text.Length / 2)]);

        using var log = Log.Capture();
        var again = PlayerSettings.Load(folder.Path);
        Assert.Equal(100, again.MasterVolume);
        Assert.Single(log.Errors);
        Assert.Contains(folder.Names(), n => n.StartsWith(PlayerSettings.FileName + ".damaged-"));
    }

    [Fact]
    public void Among_bad_values_the_good_ones_are_kept_each_bad_one_is_named_once_and_the_original_is_kept()
    {
        // Seven entries are bad, by type (a word for a volume, 1 for a true or false) or by value
        // (250, 45, "sometimes"). The Throttle binding is good and must be kept although Brake,
        // beside it, has a number for its key.
        const string damaged = """
            {"version": 1, "masterVolume": 35, "musicVolume": "loud", "effectsVolume": 250,
             "fullScreen": true, "windowSize": "huge", "frameCap": 45, "showFrameRate": 1,
             "deadZone": 0.15, "onScreenControls": "sometimes", "cameraDistance": "near",
             "bindings": {"Driving": {"Throttle": {"key": "I", "alt": "Up", "button": "DpadUp"}, "Brake": {"key": 12}}}}
            """;
        File.WriteAllText(SettingsFile, damaged);
        using var log = Log.Capture();
        var s = PlayerSettings.Load(folder.Path);

        Assert.Equal((35, true, 0.15f, CameraDistance.Near), (s.MasterVolume, s.FullScreen, s.DeadZone, s.CameraDistance));
        Assert.Equal(Key.I, s.Bindings.Get(TestInputModes.Driving, InputAction.Throttle).Key);
        Assert.Equal((100, 100, 1280, 720, 60, false, OnScreenControlsMode.Auto),
            (s.MusicVolume, s.EffectsVolume, s.WindowWidth, s.WindowHeight, s.FrameCap, s.ShowFrameRate, s.OnScreenControls));
        Assert.Equal(Key.S, s.Bindings.Get(TestInputModes.Driving, InputAction.Brake).Key);
        string[] named = ["musicVolume", "effectsVolume", "windowSize", "frameCap", "showFrameRate", "onScreenControls", "Brake.key"];
        // The two checks work together: seven errors in total, and each name found in exactly one
        // of them, so no setting is reported twice or passed over.
        Assert.Equal(named.Length, log.Errors.Count);
        Assert.All(named, n => Assert.Single(log.Errors, e => e.Contains(n)));

        // The file as found is the damaged copy; the file itself is repaired, so the next start is quiet.
        string copy = folder.Names().Single(n => n.Contains(".damaged-"));
        Assert.Equal(damaged, File.ReadAllText(folder.File(copy)));
        using var quiet = Log.Capture();
        Assert.Equal(35, PlayerSettings.Load(folder.Path).MasterVolume);
        Assert.Empty(quiet.Errors);
    }

    [Fact]
    public void Effects_at_0_silence_effect_sounds_while_the_music_plays_on_at_its_own_volume()
    {
        var world = new World();
        var audio = (SilentAudio)world.Audio;
        var music = new GameObject(world, "Music") { Tag = "Music" }.AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.3f;
        var engine = new GameObject(world, "Engine").AddComponent<AudioSource>();
        engine.Loop = true;
        world.Step(0.02);
        music.Play();
        engine.Play();

        // Both sources are already playing, so the new settings must reach running sounds. The
        // music is heard at 0.3 × 0.5 (master) = 0.15 with its own setting still at 100, and the
        // engine at 1 × 0 × 0.5 = 0.
        world.Settings.SetEffectsVolume(0);
        world.Settings.SetMasterVolume(50);
        Assert.Equal(0f, audio.Heard(engine));
        Assert.Equal(0.15f, audio.Heard(music), 5);
        Assert.True(music.IsPlaying);
        // The game's own volume is untouched: the music still reads exactly 0.3, an engine 1.
        Assert.Equal(0.3f, music.Volume);
        Assert.Equal(1f, engine.Volume);
    }

    /// <summary>
    /// A size must leave room for the bars, so a 1920 × 1080 monitor is not offered 1920x1080
    /// itself. The sizes are compared as one joined string, which checks their order as well.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "800x600")] // 1024 × 768 would be cut off at the bottom
    [InlineData(1920, 1080, "800x600 1024x768 1280x720 1366x768 1600x900")]
    [InlineData(640, 480, "800x600")] // nothing fits: the smallest
    [InlineData(0, 0, "800x600 1024x768 1280x720 1366x768 1600x900 1920x1080")] // no monitor known
    public void The_window_sizes_offered_fit_the_monitor_with_its_title_and_task_bars(int width, int height, string offered)
        => Assert.Equal(offered, string.Join(" ", PlayerSettings.WindowSizesFor((width, height)).Select(s => $"{s.Width}x{s.Height}")));
}
