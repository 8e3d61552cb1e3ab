/*
 * Turns a replay file into a time-ordered list of input events, along with the frame time, key
 * bindings and settings it was recorded with. Load reads the lines and hands them to Parse, which
 * takes each non-blank line as a JSON object of its own: a frame time, a settings line or a timed
 * event. A bad line ends the parse with an InputScriptException that names the file and line,
 * which Program.Run prints before exiting. InputReplay then walks Events with an index that only
 * moves forward, so their order matters.
 */
using System.Numerics;
using System.Text.Json;
using Snowline.Engine;

namespace Snowline.Desktop.Input;

/// <summary>
/// The input file of <c>--record</c> and <c>--replay</c>: one JSON object a line,
/// <c>{"t": 12.34, "key": "W", "down": true}</c>, <c>{"t": 12.5, "axis": "Horizontal", "value": -0.6}</c>,
/// <c>{"t": 14.0, "pointer": [960, 540], "button": "left", "down": true}</c>, a pointer move without
/// button, <c>{"t": 3.0, "scroll": 1}</c>, a gamepad button <c>{"t": 4.0, "pad": "X", "down": true}</c>,
/// an optional first line <c>{"frame_time": 0.02}</c> and, before the first event, the keys the
/// run was played with and the settings that change what the game does,
/// <c>{"bindings": {…}, "onScreenControls": "auto", "cameraDistance": "normal"}</c> (without it, the defaults).
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Stores the list as given, without sorting or checking it: callers must pass events in time
    /// order, because InputReplay.Apply stops at the first one not yet due.
    /// </summary>
    public InputScript(double? frameTime, IReadOnlyList<ScriptEvent> events, InputBindings? bindings = null)
    {
        FrameTime = frameTime;
        Events = events;
        Bindings = bindings;
    }

    /// <summary>
    /// Null when the script has no frame_time line; from Parse it is otherwise above 0 and at most
    /// 0.25.
    /// </summary>
    public double? FrameTime { get; }
    /// <summary>The bindings the recording was made with, or null for the defaults.</summary>
    public InputBindings? Bindings { get; }
    /// <summary>
    /// Has no initializer, so a script built without setting it gets the enum's zero value; Parse
    /// sets it explicitly, to Auto when the file names none.
    /// </summary>
    public OnScreenControlsMode OnScreenControls { get; init; }
    public CameraDistance CameraDistance { get; init; } = CameraDistance.Normal;
    /// <summary>In time order; events of equal time keep the file's order.</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>
    /// Read failures become the same exception type as bad lines, so the caller needs a single
    /// catch for both.
    /// </summary>
    public static InputScript Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the replay file: {e.Message}");
        }
        return Parse(lines, path);
    }

    /// <summary>
    /// The name only prefixes error messages. No lines at all give a script without events, with
    /// null frame time and bindings.
    /// </summary>
    public static InputScript Parse(IReadOnlyList<string> lines, string name = "replay")
    {
        double? frameTime = null;
        InputBindings? bindings = null;
        var onScreen = OnScreenControlsMode.Auto;
        var distance = CameraDistance.Normal;
        var events = new List<ScriptEvent>();
        // Blank lines leave this true, so frame_time may follow them; any other object clears it,
        // which also rejects a second frame_time.
        bool first = true;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) continue;
            // Counted from 1 with blank lines included, so it matches what an editor shows.
            int number = i + 1;
            // Builds the exception without throwing it, so it fits inside throw expressions and
            // can be passed to Bool.
            InputScriptException Bad(string why) => new($"{name}:{number}: {why}");
            try
            {
                using var doc = JsonDocument.Parse(line);
                var o = doc.RootElement;
                if (o.ValueKind != JsonValueKind.Object) throw Bad("expected a JSON object");
                if (o.TryGetProperty("frame_time", out var ft))
                {
                    if (!first) throw Bad("frame_time may only stand on the first line");
                    double f = Number(ft, "frame_time");
                    if (f <= 0 || f > 0.25) throw Bad("frame_time must be above 0 and at most 0.25 seconds");
                    frameTime = f;
                    first = false;
                    continue;
                }
                first = false;
                if (o.TryGetProperty("bindings", out var bindingsEl))
                {
                    // Bindings that are already set mean a second settings line, which is refused
                    // too.
                    if (events.Count > 0 || bindings != null) throw Bad("bindings may only stand before the first event");
                    var problems = new List<string>();
                    bindings = InputBindings.Read(bindingsEl, problems.Add);
                    // A replay with other keys than the recording would not repeat it: refuse rather than guess.
                    if (problems.Count > 0) throw Bad(problems[0]);
                    // Both settings are read only on a line that has bindings. An absent one keeps
                    // its default; a non-string or an unknown word gives null and ends in the
                    // throw.
                    if (o.TryGetProperty("onScreenControls", out var sEl))
                        onScreen = (sEl.ValueKind == JsonValueKind.String ? PlayerSettings.Choice<OnScreenControlsMode>(sEl.GetString()!) : null)
                                   ?? throw Bad("\"onScreenControls\" must be auto, on or off");
                    if (o.TryGetProperty("cameraDistance", out var dEl))
                        distance = (dEl.ValueKind == JsonValueKind.String ? PlayerSettings.Choice<CameraDistance>(dEl.GetString()!) : null)
                                   ?? throw Bad("\"cameraDistance\" must be near, normal or far");
                    continue;
                }
                if (!o.TryGetProperty("t", out var tEl)) throw Bad("missing \"t\"");
                double t = Number(tEl, "t");
                if (t < 0 || t > 1e7) throw Bad("\"t\" must be 0 or more seconds");

                // The first property matched in this chain decides the kind, so a line with both
                // "key" and "axis" is a key event. Fields the kind does not use get placeholders,
                // and InputReplay picks by Kind which ones to read.
                if (o.TryGetProperty("key", out var keyEl))
                {
                    string keyName = keyEl.ValueKind == JsonValueKind.String ? keyEl.GetString()! : throw Bad("\"key\" must be a string");
                    if (!KeyNames.TryParse(keyName, out var key))
                        throw Bad($"unknown key \"{keyName}\"");
                    events.Add(new ScriptEvent(t, InputEventKind.Key, key, Bool(o, "down", Bad), null, 0, default, default));
                }
                else if (o.TryGetProperty("pad", out var padEl))
                {
                    string padName = padEl.ValueKind == JsonValueKind.String ? padEl.GetString()! : throw Bad("\"pad\" must be a string");
                    // None is a valid enum name but stands for no button, as in the other events,
                    // so it is refused by hand.
                    if (!EnumNames.TryParse<PadButton>(padName, out var pad) || pad == PadButton.None)
                        throw Bad($"unknown gamepad button \"{padName}\"");
                    events.Add(new ScriptEvent(t, InputEventKind.PadButton, Key.None, Bool(o, "down", Bad), null, 0, default, default, pad));
                }
                else if (o.TryGetProperty("axis", out var axisEl))
                {
                    string axis = axisEl.ValueKind == JsonValueKind.String ? axisEl.GetString()! : throw Bad("\"axis\" must be a string");
                    if (axis.Length == 0) throw Bad("\"axis\" must not be empty");
                    if (!o.TryGetProperty("value", out var vEl)) throw Bad("missing \"value\"");
                    double v = Number(vEl, "value");
                    if (v < -1 || v > 1) throw Bad("\"value\" must lie between -1 and 1");
                    events.Add(new ScriptEvent(t, InputEventKind.Axis, Key.None, false, axis, (float)v, default, default));
                }
                else if (o.TryGetProperty("pointer", out var pEl))
                {
                    // The kind is tested first because GetArrayLength throws on anything but an
                    // array.
                    if (pEl.ValueKind != JsonValueKind.Array || pEl.GetArrayLength() != 2)
                        throw Bad("\"pointer\" must be [x, y]");
                    var p = new Vector2((float)Number(pEl[0], "pointer x"), (float)Number(pEl[1], "pointer y"));
                    // Negative values pass on purpose: the recorder writes [-1, -1] for a pointer
                    // off the screen. A number too big for float has become infinity by now and
                    // fails here.
                    if (MathF.Abs(p.X) > 100000 || MathF.Abs(p.Y) > 100000) throw Bad("\"pointer\" is far outside the screen");
                    if (o.TryGetProperty("button", out var bEl))
                    {
                        // Matching is case-sensitive: "left", as the recorder writes it, passes,
                        // while "Left" is refused.
                        var button = bEl.ValueKind == JsonValueKind.String ? bEl.GetString() switch
                        {
                            "left" => PointerButton.Left,
                            "right" => PointerButton.Right,
                            "middle" => PointerButton.Middle,
                            var other => throw Bad($"unknown button \"{other}\" (left, right or middle)"),
                        } : throw Bad("\"button\" must be a string");
                        // Keeps the position with the button, since the replay moves the pointer
                        // there before it changes the button.
                        events.Add(new ScriptEvent(t, InputEventKind.PointerButton, Key.None, Bool(o, "down", Bad), null, 0, p, button));
                    }
                    else
                    {
                        events.Add(new ScriptEvent(t, InputEventKind.PointerMove, Key.None, false, null, 0, p, default));
                    }
                }
                else if (o.TryGetProperty("scroll", out var sEl))
                {
                    double s = Number(sEl, "scroll");
                    if (Math.Abs(s) > 1000) throw Bad("\"scroll\" is out of range");
                    events.Add(new ScriptEvent(t, InputEventKind.Scroll, Key.None, false, null, (float)s, default, default));
                }
                else
                {
                    throw Bad("expected one of \"key\", \"pad\", \"axis\", \"pointer\" or \"scroll\"");
                }
            }
            catch (JsonException e)
            {
                // Keeps the text up to the first full stop; the parser's own position, counted
                // within this single line, comes after it.
                throw Bad("not valid JSON: " + e.Message.Split('.')[0]);
            }
            catch (FormatException e)
            {
                // Number does not know the line, so its message gets the file name and line number
                // here.
                throw Bad(e.Message);
            }
        }
        // A stable sort: hand-written files may be out of order; equal times keep their order.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(x => x.e.T).ThenBy(x => x.i).Select(x => x.e).ToList();
        return new InputScript(frameTime, ordered, bindings) { OnScreenControls = onScreen, CameraDistance = distance };
    }

    /// <summary>
    /// Refuses numbers in quotes, and ones like 1e999 that overflow to infinity, so the range
    /// checks in Parse only see finite values.
    /// </summary>
    static double Number(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new FormatException($"\"{what}\" must be a number");
        return d;
    }

    /// <summary>
    /// A missing property is an error rather than false, and 1 or "true" in quotes is refused.
    /// </summary>
    static bool Bool(JsonElement o, string name, Func<string, InputScriptException> bad)
    {
        if (!o.TryGetProperty(name, out var e)) throw bad($"missing \"{name}\"");
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw bad($"\"{name}\" must be true or false"),
        };
    }
}
