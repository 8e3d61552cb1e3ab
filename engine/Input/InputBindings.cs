using System.Text.Json;

namespace Snowline.Engine;

/// <summary>Sets of actions: each scene says which one its player uses.</summary>
public enum InputMode
{
    /// <summary>A vehicle: the campaign and the garbage run.</summary>
    Driving,
    /// <summary>The wolf of the wilderness levels.</summary>
    Wolf,
    Helicopter,
}

/// <summary>What the player does, whatever key does it. A mode holds some of them.</summary>
public enum InputAction
{
    SteerLeft, SteerRight, Throttle, Brake, Handbrake, Pause, Back,
    Attack, Eat, Howl, Run,
    EngineUp, EngineDown, YawLeft, YawRight, Music,
}

/// <summary>The buttons of a gamepad, in the layout of the common console pad (A below, B right).</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    LeftBumper, RightBumper, Start, Select, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>One row of a mode: an action, the words a player reads for it, its key, a second key and a pad button.</summary>
public sealed record Binding(InputAction Action, string Label, Key Key, Key AltKey, PadButton Button)
{
    public bool Uses(Key key) => key != Key.None && (Key == key || AltKey == key);
    public string KeysLabel => AltKey == Key.None ? KeyNames.Label(Key) : $"{KeyNames.Label(Key)} / {KeyNames.Label(AltKey)}";
}

/// <summary>What a rebinding did: the row it changed and, when the key or button was taken, the row it swapped with.</summary>
public readonly record struct RebindResult(bool Done, string Message, Binding? Changed, Binding? Swapped);

/// <summary>
/// The one table of keys and pad buttons for every mode's actions. The input model reads
/// actions through it, the settings rebind it and the controls help lists it, so all three
/// always agree. Within a mode a key or button belongs to one action at most: taking one that
/// another action holds swaps the two, so no action is ever left without a key.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Keys the desktop keeps for itself (controls help, frame overlay, full screen).</summary>
    public static readonly IReadOnlyList<Key> Reserved = [Key.F1, Key.F3, Key.F11];

    public static bool IsReserved(Key key) => Reserved.Contains(key);

    static readonly InputMode[] AllModes = Enum.GetValues<InputMode>();
    static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    // rows[mode][action], null where the mode has no such action; lists keep the help's order.
    readonly Binding?[][] rows;
    readonly List<Binding>[] ordered;

    InputBindings(IEnumerable<(InputMode Mode, Binding Row)> table)
    {
        rows = new Binding?[AllModes.Length][];
        ordered = new List<Binding>[AllModes.Length];
        for (int m = 0; m < AllModes.Length; m++) { rows[m] = new Binding?[ActionCount]; ordered[m] = new List<Binding>(); }
        foreach (var (mode, row) in table)
        {
            rows[(int)mode][(int)row.Action] = row;
            ordered[(int)mode].Add(row);
        }
    }

    /// <summary>Counts changes, so a reader that caches labels knows when to read again.</summary>
    public int Version { get; private set; }

    public static InputBindings Defaults() => new(DefaultTable());

    static IEnumerable<(InputMode, Binding)> DefaultTable()
    {
        foreach (var mode in AllModes)
            foreach (var row in DefaultRows(mode)) yield return (mode, row);
    }

    static IEnumerable<Binding> DefaultRows(InputMode mode)
    {
        switch (mode)
        {
            case InputMode.Driving:
                yield return new(InputAction.SteerLeft, "Steer left", Key.A, Key.Left, PadButton.DpadLeft);
                yield return new(InputAction.SteerRight, "Steer right", Key.D, Key.Right, PadButton.DpadRight);
                yield return new(InputAction.Throttle, "Throttle", Key.W, Key.Up, PadButton.DpadUp);
                yield return new(InputAction.Brake, "Brake and reverse", Key.S, Key.Down, PadButton.DpadDown);
                yield return new(InputAction.Handbrake, "Handbrake", Key.Space, Key.None, PadButton.X);
                break;
            case InputMode.Wolf:
                yield return new(InputAction.SteerLeft, "Turn left", Key.A, Key.Left, PadButton.DpadLeft);
                yield return new(InputAction.SteerRight, "Turn right", Key.D, Key.Right, PadButton.DpadRight);
                yield return new(InputAction.Throttle, "Walk forward", Key.W, Key.Up, PadButton.DpadUp);
                yield return new(InputAction.Brake, "Walk back", Key.S, Key.Down, PadButton.DpadDown);
                yield return new(InputAction.Run, "Run", Key.LeftShift, Key.None, PadButton.RightBumper);
                yield return new(InputAction.Attack, "Attack", Key.F, Key.None, PadButton.X);
                yield return new(InputAction.Eat, "Eat", Key.E, Key.None, PadButton.Y);
                yield return new(InputAction.Howl, "Howl", Key.H, Key.None, PadButton.LeftBumper);
                break;
            case InputMode.Helicopter:
                yield return new(InputAction.SteerLeft, "Fly left", Key.A, Key.Left, PadButton.DpadLeft);
                yield return new(InputAction.SteerRight, "Fly right", Key.D, Key.Right, PadButton.DpadRight);
                yield return new(InputAction.Throttle, "Fly forward", Key.W, Key.Up, PadButton.DpadUp);
                yield return new(InputAction.Brake, "Fly back", Key.S, Key.Down, PadButton.DpadDown);
                yield return new(InputAction.EngineUp, "Engine up", Key.Space, Key.None, PadButton.RightBumper);
                yield return new(InputAction.EngineDown, "Engine down", Key.C, Key.None, PadButton.LeftBumper);
                yield return new(InputAction.YawLeft, "Turn left", Key.Q, Key.None, PadButton.X);
                yield return new(InputAction.YawRight, "Turn right", Key.E, Key.None, PadButton.Y);
                yield return new(InputAction.Music, "Music on", Key.M, Key.None, PadButton.Select);
                break;
        }
        yield return new(InputAction.Pause, "Pause", Key.P, Key.None, PadButton.Start);
        yield return new(InputAction.Back, "Back", Key.Escape, Key.None, PadButton.B);
    }

    /// <summary>The rows of a mode, in the order the settings and the controls help show them.</summary>
    public IReadOnlyList<Binding> Rows(InputMode mode) => ordered[(int)mode];

    /// <summary>The row of an action in a mode, or null when the mode has no such action.</summary>
    public Binding? Find(InputMode mode, InputAction action)
        => (uint)mode < (uint)rows.Length && (uint)action < (uint)ActionCount ? rows[(int)mode][(int)action] : null;

    public Binding Get(InputMode mode, InputAction action)
        => Find(mode, action) ?? throw new ArgumentException($"{mode} has no action {action}");

    public static string ModeLabel(InputMode mode) => mode switch
    {
        InputMode.Driving => "Driving",
        InputMode.Wolf => "Wolf",
        InputMode.Helicopter => "Helicopter",
        _ => mode.ToString(),
    };

    /// <summary>
    /// Gives an action a new key (its first key). A key another action of the mode holds is
    /// swapped: that action takes this one's old key. Reserved keys are refused.
    /// </summary>
    public RebindResult Rebind(InputMode mode, InputAction action, Key key)
    {
        var row = Get(mode, action);
        if (key == Key.None) return new(false, "no key", null, null);
        if (IsReserved(key)) return new(false, $"{KeyNames.Label(key)} is kept for the game", null, null);
        if (row.Key == key) return new(true, "", row, null);
        if (row.AltKey == key)
        {
            var own = row with { Key = key, AltKey = row.Key };
            Put(mode, own);
            return new(true, "", own, null);
        }
        var holder = Holder(mode, key, row.Action);
        var changed = row with { Key = key };
        Put(mode, changed);
        if (holder == null) return new(true, "", changed, null);
        var swapped = holder.Key == key ? holder with { Key = row.Key } : holder with { AltKey = row.Key };
        Put(mode, swapped);
        return new(true, $"{KeyNames.Label(key)} was {holder.Label}'s: {holder.Label} now has {KeyNames.Label(row.Key)}", changed, swapped);
    }

    /// <summary>Gives an action a new pad button; a button another action holds is swapped the same way.</summary>
    public RebindResult RebindButton(InputMode mode, InputAction action, PadButton button)
    {
        var row = Get(mode, action);
        if (button == PadButton.None) return new(false, "no button", null, null);
        if (row.Button == button) return new(true, "", row, null);
        Binding? holder = null;
        foreach (var r in Rows(mode)) if (r.Action != action && r.Button == button) holder = r;
        var changed = row with { Button = button };
        Put(mode, changed);
        if (holder == null) return new(true, "", changed, null);
        var swapped = holder with { Button = row.Button };
        Put(mode, swapped);
        return new(true, $"{ButtonLabel(button)} was {holder.Label}'s: {holder.Label} now has {ButtonLabel(row.Button)}", changed, swapped);
    }

    Binding? Holder(InputMode mode, Key key, InputAction except)
    {
        foreach (var r in Rows(mode)) if (r.Action != except && r.Uses(key)) return r;
        return null;
    }

    void Put(InputMode mode, Binding row)
    {
        rows[(int)mode][(int)row.Action] = row;
        var list = ordered[(int)mode];
        list[list.FindIndex(r => r.Action == row.Action)] = row;
        Version++;
    }

    public void ResetToDefaults() => CopyFrom(Defaults());

    public void CopyFrom(InputBindings other)
    {
        foreach (var mode in AllModes)
            foreach (var row in other.Rows(mode)) Put(mode, row);
    }

    public InputBindings Clone()
    {
        var copy = Defaults();
        copy.CopyFrom(this);
        return copy;
    }

    public bool SameAs(InputBindings other)
        => AllModes.All(m => Rows(m).SequenceEqual(other.Rows(m)));

    public static string ButtonLabel(PadButton button) => button switch
    {
        PadButton.None => "—",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftStick => "Left stick press",
        PadButton.RightStick => "Right stick press",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        _ => button.ToString(),
    };

    // ------------------------------------------------------------ files

    /// <summary>Writes every mode's rows: {"Driving": {"Throttle": {"key": "W", "alt": "Up", "button": "DpadUp"}, …}, …}.</summary>
    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        foreach (var mode in AllModes)
        {
            json.WriteStartObject(mode.ToString());
            foreach (var row in Rows(mode))
            {
                json.WriteStartObject(row.Action.ToString());
                json.WriteString("key", row.Key.ToString());
                if (row.AltKey != Key.None) json.WriteString("alt", row.AltKey.ToString());
                json.WriteString("button", row.Button.ToString());
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) Write(json);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads rows written by <see cref="Write"/>. What reads is kept; every entry that does not
    /// read is reported (one line each) and keeps its default. Where a key or button ends up
    /// given to two actions, the rows that share it take their defaults (there is no telling
    /// which was meant) and the mode's other rows are kept.
    /// </summary>
    public static InputBindings Read(JsonElement element, Action<string> problem)
    {
        var result = Defaults();
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem("bindings: not an object");
            return result;
        }
        foreach (var modeEntry in element.EnumerateObject())
        {
            string modeName = StoredJson.NameOf(modeEntry) ?? "(not text)";
            if (!EnumNames.TryParse<InputMode>(modeName, out var mode))
            {
                problem($"bindings: unknown mode '{modeName}'");
                continue;
            }
            if (modeEntry.Value.ValueKind != JsonValueKind.Object)
            {
                problem($"bindings.{mode}: not an object");
                continue;
            }
            var candidate = result.Rows(mode).ToDictionary(r => r.Action);
            foreach (var entry in modeEntry.Value.EnumerateObject())
            {
                string actionName = StoredJson.NameOf(entry) ?? "(not text)";
                string where = $"bindings.{mode}.{actionName}";
                if (!EnumNames.TryParse<InputAction>(actionName, out var action) || !candidate.TryGetValue(action, out var row))
                {
                    problem($"{where}: no such action");
                    continue;
                }
                if (entry.Value.ValueKind != JsonValueKind.Object)
                {
                    problem($"{where}: not an object");
                    continue;
                }
                if (entry.Value.TryGetProperty("key", out var k))
                {
                    if (StoredJson.StringOf(k) is string keyName && KeyNames.TryParse(keyName, out var key) && !IsReserved(key)) row = row with { Key = key };
                    else problem($"{where}.key: not a key");
                }
                if (entry.Value.TryGetProperty("alt", out var a))
                {
                    if (StoredJson.StringOf(a) is string altName && KeyNames.TryParse(altName, out var alt) && !IsReserved(alt)) row = row with { AltKey = alt };
                    else problem($"{where}.alt: not a key");
                }
                else row = row with { AltKey = Key.None };
                if (entry.Value.TryGetProperty("button", out var b))
                {
                    if (StoredJson.StringOf(b) is string buttonName && EnumNames.TryParse<PadButton>(buttonName, out var button)) row = row with { Button = button };
                    else problem($"{where}.button: not a gamepad button");
                }
                candidate[action] = row;
            }
            var defaults = result.Rows(mode).ToDictionary(r => r.Action);
            // Each pass puts back the changed rows that share a key; defaults never share one,
            // so this ends with every row that is still changed free of clashes.
            while (Doubled(candidate.Values) is var (label, sharing))
            {
                var back = sharing.Where(a => candidate[a] != defaults[a]).ToList();
                if (back.Count == 0) { foreach (var a in sharing) candidate[a] = defaults[a]; break; }
                foreach (var a in back)
                {
                    candidate[a] = defaults[a];
                    problem($"bindings.{mode}.{a}: {label} is given to two actions; it keeps its default keys");
                }
            }
            foreach (var row in candidate.Values) result.Put(mode, row);
        }
        result.Version = 0;
        return result;
    }

    // The first key or button that two rows share (or a row's key twice), with every row that holds it.
    static (string Label, List<InputAction> Sharing)? Doubled(IEnumerable<Binding> rows)
    {
        var list = rows.ToList();
        foreach (var r in list)
        {
            if (r.AltKey == r.Key) return (KeyNames.Label(r.Key), [r.Action]);
            foreach (var key in new[] { r.Key, r.AltKey })
            {
                if (key == Key.None) continue;
                var sharing = list.Where(o => o.Uses(key)).Select(o => o.Action).ToList();
                if (sharing.Count > 1) return (KeyNames.Label(key), sharing);
            }
            if (r.Button != PadButton.None)
            {
                var sharing = list.Where(o => o.Button == r.Button).Select(o => o.Action).ToList();
                if (sharing.Count > 1) return (ButtonLabel(r.Button), sharing);
            }
        }
        return null;
    }
}
