/*
 * Checks how stored player settings reach a display, a game run and a replay. The display test
 * drives DisplaySettings against a FakeDisplay and compares the exact order of its calls. The
 * other tests save settings into a temporary folder first, because a run is given only that folder
 * and loads from it. The replay test goes furthest: RecordDriving plays a level in this process,
 * the recording is replayed through the command line, and HashLine picks out the hash to compare.
 */
using Snowline.Desktop.Hosting;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Desktop.Tests;

public class SettingsRunTests
{
    /// <summary>
    /// Stands in for a window. Calls keeps the order as well as the content, so a missing, extra or
    /// misplaced call fails the comparison.
    /// </summary>
    sealed class FakeDisplay : IDisplay
    {
        public readonly List<string> Calls = new();
        public bool IsFullScreen { get; private set; }
        public void ToggleFullScreen() { IsFullScreen = !IsFullScreen; Calls.Add("toggle"); }
        public void SetWindowSize(int width, int height) => Calls.Add($"size {width}x{height}");
        public void SetFrameCap(int framesPerSecond) => Calls.Add($"cap {framesPerSecond}");
    }

    [Fact]
    public void The_frame_cap_full_screen_and_size_are_applied_at_start_and_when_changed()
    {
        var settings = new PlayerSettings();
        settings.SetFrameCap(30);
        settings.SetFullScreen(true);
        var display = new FakeDisplay();
        var applier = new DisplaySettings(display, settings, sizeGiven: false);
        applier.ApplyAtStart();
        Assert.Equal(["cap 30", "toggle"], display.Calls);

        // Emptied so that the next list holds only what ApplyChanges does, not the calls made at
        // start.
        display.Calls.Clear();
        settings.SetFrameCap(0);
        settings.SetWindowSize(800, 600); // chosen while full screen: kept for the window
        applier.ApplyChanges();
        Assert.Equal(["cap 0"], display.Calls);
        // The list is not cleared here, so its first "cap 0" is left from the step before. The
        // size held back during full screen comes last, after the toggle has brought the window
        // back.
        applier.ToggleFullScreen(); // F11
        applier.ApplyChanges();
        Assert.False(settings.FullScreen);
        Assert.Equal(["cap 0", "cap 0", "toggle", "size 800x600"], display.Calls);

        // --size asks for a window of that size: stored full screen is not applied.
        var given = new FakeDisplay();
        // F11 has just stored full screen as off, so it must be set again or the assertion below
        // would pass without testing sizeGiven.
        settings.SetFullScreen(true);
        new DisplaySettings(given, settings, sizeGiven: true).ApplyAtStart();
        Assert.False(given.IsFullScreen);
    }

    [Fact]
    public void Screenshot_and_replay_runs_use_the_defaults_and_never_write_the_player_s_file()
    {
        using var dir = new TempDir();
        var stored = PlayerSettings.Load(dir.Path);
        stored.SetMasterVolume(20);
        stored.Save();
        RunOptions Options(params string[] args) => CommandLine.Parse([.. args, "--data-dir", dir.Path]).Options!;

        Assert.Equal(20, GameRun.SettingsFor(Options(), dir.Path, null).MasterVolume);
        var shot = GameRun.SettingsFor(Options("--screenshot", "x.png"), dir.Path, null);
        Assert.Equal(100, shot.MasterVolume);
        Assert.Null(shot.FilePath);
        // A script with no lines is still a script: being non-null is enough to detach the
        // settings from the player's file.
        var replay = GameRun.SettingsFor(Options(), dir.Path, Input.InputScript.Parse([]));
        Assert.Null(replay.FilePath);
    }

    /// <summary>Level 1 headless, recorded, with the throttle held on the key given from 6 s to 9 s.</summary>
    static string RecordDriving(string dataDir, string file, Key throttle)
    {
        var options = CommandLine.Parse(["--headless", "--scene", "GamePlay", "--level", "1", "--record", file, "--seconds", "10", "--data-dir", dataDir]).Options!;
        using var run = new GameRun(options, dataDir, null, headless: true);
        // Frames 300 and 450 are 6 s and 9 s at 50 frames a second. The key is set before
        // BeforeFrame and Step, so it counts for that same frame.
        for (int frame = 0; !run.SecondsUp; frame++)
        {
            if (frame == 300) run.World.Input.SetKey(throttle, true);
            if (frame == 450) run.World.Input.SetKey(throttle, false);
            run.BeforeFrame(GameRun.HeadlessFrameTime);
            run.Step(GameRun.HeadlessFrameTime);
        }
        return GameRun.StateHash(run.World);
    }

    /// <summary>
    /// Single throws unless exactly one line matches, and Trim drops the carriage return that
    /// splitting on a line feed may leave.
    /// </summary>
    static string HashLine(string stdout) => stdout.Split('\n').Single(l => l.StartsWith("state-hash: ")).Trim();

    [Fact]
    public void A_recording_made_with_rebound_keys_replays_to_the_same_state_hash()
    {
        using var player = new TempDir();
        var settings = PlayerSettings.Load(player.Path);
        settings.Bindings.Rebind(GameInputModes.Driving, InputAction.Throttle, Key.I);
        settings.SetOnScreenControls(OnScreenControlsMode.Off);
        settings.SetCameraDistance(CameraDistance.Far);
        // Must come before RecordDriving, which gets only the folder and so knows the rebound key
        // only from the saved file.
        settings.Save();
        string file = Path.Combine(player.Path, "run.jsonl");
        string recorded = RecordDriving(player.Path, file, Key.I);
        Assert.Contains("\"key\": \"I\"", File.ReadAllText(file));

        // Replayed where the keys are the defaults: the file's bindings make I the throttle again.
        using var elsewhere = new TempDir();
        var (exit, stdout, _) = CommandLineTests.RunProgram("--headless", "--scene", "GamePlay", "--level", "1", "--replay", file, "--seconds", "10", "--data-dir", elsewhere.Path);
        Assert.Equal(0, exit);
        Assert.Equal("state-hash: " + recorded, HashLine(stdout));

        // And I drove: without its binding the same keys leave the level elsewhere.
        var lines = File.ReadAllLines(file).Where(l => !l.StartsWith("{\"bindings\"")).ToArray();
        string plain = Path.Combine(player.Path, "plain.jsonl");
        File.WriteAllLines(plain, lines);
        (_, stdout, _) = CommandLineTests.RunProgram("--headless", "--scene", "GamePlay", "--level", "1", "--replay", plain, "--seconds", "10", "--data-dir", elsewhere.Path);
        Assert.NotEqual("state-hash: " + recorded, HashLine(stdout));
    }
}
