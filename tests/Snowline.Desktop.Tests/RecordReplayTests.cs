/*
 * Covers the input script from both ends: parsing its JSON lines, writing them from live input,
 * and replaying them through the whole game. The parser tests feed lines directly and check events
 * or error messages. The recorder test drives a world's input under a hand-set clock and parses
 * the result again. The replay tests compare state hashes, so a recorded run, its replays and a
 * run without input can be told apart by one line of output.
 */
using System.Numerics;
using Snowline.Desktop;
using Snowline.Desktop.Hosting;
using Snowline.Desktop.Input;
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

public class RecordReplayTests
{
    /// <summary>
    /// Seven lines give five events: the frame time is a setting, not an event, and the empty line
    /// is skipped. The scroll at t 1.0 stands last in the text but comes first in Events, which are
    /// sorted by time.
    /// </summary>
    [Fact]
    public void The_file_format_is_read_line_by_line()
    {
        var script = InputScript.Parse(
        [
            "{\"frame_time\": 0.0166}",
            "{\"t\": 12.34, \"key\": \"W\", \"down\": true}",
            "",
            "{\"t\": 12.5, \"axis\": \"Horizontal\", \"value\": -0.6}",
            "{\"t\": 14.0, \"pointer\": [960, 540], \"button\": \"left\", \"down\": true}",
            "{\"t\": 14.1, \"pointer\": [970.5, 541]}",
            "{\"t\": 1.0, \"scroll\": -1}",
        ]);
        Assert.Equal(0.0166, script.FrameTime);
        Assert.Equal([1.0, 12.34, 12.5, 14.0, 14.1], script.Events.Select(e => e.T));
        Assert.Equal(InputEventKind.Scroll, script.Events[0].Kind);
        Assert.Equal((Key.W, true), (script.Events[1].Key, script.Events[1].Down));
        Assert.Equal(("Horizontal", -0.6f), (script.Events[2].Axis, script.Events[2].Value));
        // One line with both a pointer and a button becomes a single event that carries position,
        // button and state; without a button it is a PointerMove.
        Assert.Equal((new Vector2(960, 540), PointerButton.Left, true), (script.Events[3].Pointer, script.Events[3].Button, script.Events[3].Down));
        Assert.Equal(InputEventKind.PointerMove, script.Events[4].Kind);
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{\"key\": \"W\", \"down\": true}", "missing \"t\"")]
    [InlineData("{\"t\": \"soon\", \"key\": \"W\", \"down\": true}", "\"t\" must be a number")]
    [InlineData("{\"t\": -1, \"key\": \"W\", \"down\": true}", "0 or more")]
    [InlineData("{\"t\": 1, \"key\": \"Banana\", \"down\": true}", "unknown key \"Banana\"")]
    [InlineData("{\"t\": 1, \"key\": \"7\", \"down\": true}", "unknown key \"7\"")]
    [InlineData("{\"t\": 1, \"key\": \"W\", \"down\": 1}", "true or false")]
    [InlineData("{\"t\": 1, \"axis\": \"Horizontal\"}", "missing \"value\"")]
    [InlineData("{\"t\": 1, \"axis\": \"Horizontal\", \"value\": 3}", "between -1 and 1")]
    [InlineData("{\"t\": 1, \"pointer\": [1]}", "[x, y]")]
    [InlineData("{\"t\": 1, \"pointer\": [1, 2], \"button\": \"thumb\", \"down\": true}", "unknown button")]
    [InlineData("{\"t\": 1}", "expected one of")]
    [InlineData("{\"t\": 1, \"pad\": \"Z\", \"down\": true}", "unknown gamepad button")]
    [InlineData("{\"bindings\": {}}", "before the first event")]
    public void A_bad_line_names_its_number_and_the_fault(string line, string fault)
    {
        // The bad line is the third, after an empty one, so the 3 in the message shows that
        // skipped lines still count towards the line number.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(["{\"t\": 0, \"key\": \"A\", \"down\": true}", "", line], "in.jsonl"));
        Assert.StartsWith("in.jsonl:3: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void The_frame_time_belongs_on_the_first_line_only()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(["{\"t\": 0, \"key\": \"A\", \"down\": true}", "{\"frame_time\": 0.02}"], "f"));
        Assert.StartsWith("f:2: frame_time may only stand on the first line", e.Message);
        // An empty line before frame_time does not make it late: the complaint here is about the
        // value 0, while the number 2 still counts the empty line.
        e = Assert.Throws<InputScriptException>(() => InputScript.Parse(["", "{\"frame_time\": 0}"], "g"));
        Assert.StartsWith("g:2: frame_time must be above 0", e.Message);
        // Bindings may follow the frame time, and a fault inside them is named by its dotted path
        // down to the key.
        e = Assert.Throws<InputScriptException>(() => InputScript.Parse(["{\"frame_time\": 0.02}", "{\"bindings\": {\"Driving\": {\"Throttle\": {\"key\": \"Nope\"}}}}"], "h"));
        Assert.StartsWith("h:2: bindings.Driving.Throttle.key", e.Message);
    }

    [Fact]
    public void The_recorder_writes_device_changes_in_the_file_format()
    {
        var world = new World { ScreenWidth = 1280, ScreenHeight = 720 };
        var text = new StringWriter();
        double now = 0;
        // The recorder takes its time from the callback, so setting now dates the changes that
        // follow. The block ends before the text is read, so the recorder is disposed by then.
        using (new InputRecorder(text, world, 0.02, () => now))
        {
            now = 12.34;
            world.Input.SetKey(Key.W, true);
            now = 12.5;
            world.Input.SetAxis("Horizontal", -0.6f, InputMapping.GamepadSource);
            world.Input.SetAxis("Horizontal", 0.3f, "ui"); // on-screen controls are pressed again by the replayed pointer
            now = 14;
            // Positions are written in reference units, not screen pixels: on this 1280 by 720
            // screen (640, 360) is scaled by 1.5 to (960, 540). That lets a recording be replayed
            // at another window size.
            world.Input.SetPointer(new Vector2(640, 360));
            world.Input.SetPointerButton(PointerButton.Left, true);
        }
        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The bindings line is long, so its start alone is checked here and it then stands for
        // itself in the comparison below; its content is checked by reading it back.
        Assert.StartsWith("{\"bindings\": {\"Driving\":{", lines[1]);
        Assert.Equal(
        [
            "{\"frame_time\": 0.02}",
            lines[1],
            "{\"t\": 12.34, \"key\": \"W\", \"down\": true}",
            "{\"t\": 12.5, \"axis\": \"Horizontal\", \"value\": -0.6}",
            "{\"t\": 14.0, \"pointer\": [960.0, 540.0]}",
            "{\"t\": 14.0, \"pointer\": [960.0, 540.0], \"button\": \"left\", \"down\": true}",
        ], lines);
        // What it writes reads back, the keys included.
        var script = InputScript.Parse(text.ToString().Split(Environment.NewLine));
        // Key, axis, pointer move and button press make four; the frame time and bindings lines
        // add no events, and neither does the "ui" axis.
        Assert.Equal(4, script.Events.Count);
        Assert.True(script.Bindings!.SameAs(InputBindings.Defaults()));
    }

    // Where the demo panel's button and slider are, in reference units.
    static readonly Vector2 DemoButton = new(210, 228);
    /// <summary>
    /// The drag goes from one end of the slider to the other at the same height, so it ends at a
    /// high value.
    /// </summary>
    static readonly Vector2 SliderLeft = new(100, 358), SliderRight = new(520, 358);

    /// <summary>Plays the demo headless with a "player" writing input at given frames, recording it.</summary>
    static string RecordedRun(string dataDir, string file)
    {
        var options = CommandLine.Parse(["--headless", "--scene", "Demo", "--record", file, "--seconds", "4", "--data-dir", dataDir]).Options!;
        using var run = new GameRun(options, dataDir, null, headless: true);
        var input = run.World.Input;
        Vector2 Screen(Vector2 reference) => run.World.UI.FromReference(reference);
        // Four seconds at 0.02 s a frame are 200 frames, and the last input comes at frame 60. The
        // rest lets its effects play out before the hash is taken.
        for (int frame = 0; !run.SecondsUp; frame++)
        {
            switch (frame)
            {
                case 10: input.SetPointer(Screen(DemoButton)); break;
                // Pressed at frame 11 and released at 13, so the button is held over two whole
                // steps.
                case 11: input.SetPointerButton(PointerButton.Left, true); break;
                case 13: input.SetPointerButton(PointerButton.Left, false); break;
                case 30: input.SetPointer(Screen(SliderLeft)); input.SetPointerButton(PointerButton.Left, true); break;
                case 33: input.SetPointer(Screen(SliderRight)); break;
                case 36: input.SetPointerButton(PointerButton.Left, false); break;
                case 50: input.SetKey(Key.Tab, true); break;
                case 51: input.SetKey(Key.Tab, false); input.SetAxis("Horizontal", 0.7f, InputMapping.GamepadSource); break;
                case 60: input.SetAxis("Horizontal", 0f, InputMapping.GamepadSource); break;
            }
            // Input is set before BeforeFrame and Step, so it belongs to the frame about to run.
            // Moving it after them would shift the recording by a frame.
            run.BeforeFrame(GameRun.HeadlessFrameTime);
            run.Step(GameRun.HeadlessFrameTime);
        }
        // These checks guard the test itself: if the clicks missed the panel, the hashes could
        // still agree while proving little.
        var panel = run.World.FindObjectOfType<Game.Scenes.DemoPanel>()!;
        Assert.Equal(1, panel.clicks);           // the click landed on the button
        Assert.True(panel.mover!.speed > 10f);   // the drag moved the slider
        // The hash is worked out before the using disposes the run, and the caller reads the file
        // after that.
        return GameRun.StateHash(run.World);
    }

    [Fact]
    public void A_recorded_run_replayed_headless_ends_in_the_same_state_hash()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "run.jsonl");
        string recorded = RecordedRun(dir.Path, file);
        Assert.Contains("\"button\": \"left\"", File.ReadAllText(file));

        // Plays the file through the program's own command line and returns its hash line. Single
        // makes the test fail if that line is missing or printed twice.
        string Replay()
        {
            var (exit, stdout, _) = CommandLineTests.RunProgram("--headless", "--scene", "Demo", "--replay", file, "--seconds", "4", "--data-dir", dir.Path);
            Assert.Equal(0, exit);
            return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Single(l => l.StartsWith("state-hash: ")).Trim();
        }
        string first = Replay();
        Assert.Equal("state-hash: " + recorded, first);
        // A second replay must give the same hash again, so a match by luck or state left over
        // from the first replay would show.
        Assert.Equal(first, Replay());

        // And the input mattered: without it the demo ends elsewhere.
        var (_, plain, _) = CommandLineTests.RunProgram("--headless", "--scene", "Demo", "--seconds", "4", "--data-dir", dir.Path);
        Assert.DoesNotContain(first, plain);
    }

    /// <summary>
    /// The times fall between frames on purpose: at 0.02 s a frame, 0.31 lies between 0.30 and
    /// 0.32, and 0.333 between 0.32 and 0.34. Press and release therefore land in different frames
    /// and make a click. The file has no frame_time line, which is allowed.
    /// </summary>
    [Fact]
    public void A_hand_written_file_with_times_between_frames_replays()
    {
        using var dir = new TempDir();
        string file = dir.File("hand.jsonl",
            "{\"t\": 0.31, \"pointer\": [210, 228], \"button\": \"left\", \"down\": true}\n" +
            "{\"t\": 0.333, \"pointer\": [210, 228], \"button\": \"left\", \"down\": false}\n" +
            "{\"t\": 0.9, \"key\": \"Enter\", \"down\": true}\n" +
            "{\"t\": 0.95, \"key\": \"Enter\", \"down\": false}\n");
        var (exit, stdout, _) = CommandLineTests.RunProgram("--headless", "--scene", "Demo", "--replay", file, "--seconds", "1.5", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        Assert.Contains("demo: button clicked 1 time", stdout);
        Assert.Contains("demo: button clicked 2 times", stdout); // Enter presses the default button
        Assert.Matches(@"state-hash: [0-9a-f]{16}\s*$", stdout); // no session ran: the hash is the last line
    }
}
