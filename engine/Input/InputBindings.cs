using System.Text.Json;

namespace Snowline.Engine;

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

    // The rows of each mode met so far, by action and in the help's order; a mode is filled
    // with its defaults when first asked for, so a mode registered later is there too.
    sealed class ModeRows
    {
        public readonly Dictionary<InputAction, Binding> ByAction = [];
        public readonly List<Binding> Ordered = [];

        public ModeRows(InputMode mode)
        {
            foreach (var row in mode.Defaults)
            {
                ByAction[row.Action] = row;
                Ordered.Add(row);
            }
        }
    }

    readonly Dictionary<InputMode, ModeRows> modes = [];

    ModeRows For(InputMode mode)
    {
        if (!modes.TryGetValue(mode, out var rows)) modes[mode] = rows = new ModeRows(mode);
        return rows;
    }

    /// <summary>Counts changes, so a reader that caches labels knows when to read again.</summary>
    public int Version { get; private set; }

    /// <summary>The registered modes' keys as they come.</summary>
    public static InputBindings Defaults() => new();

    /// <summary>The rows of a mode, in the order the settings and the controls help show them.</summary>
    public IReadOnlyList<Binding> Rows(InputMode mode) => For(mode).Ordered;

    /// <summary>The row of an action in a mode, or null when the mode has no such action.</summary>
    public Binding? Find(InputMode mode, InputAction action) => For(mode).ByAction.GetValueOrDefault(action);

    public Binding Get(InputMode mode, InputAction action)
        => Find(mode, action) ?? throw new ArgumentException($"{mode} has no action {action}");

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
        var rows = For(mode);
        rows.ByAction[row.Action] = row;
        rows.Ordered[rows.Ordered.FindIndex(r => r.Action == row.Action)] = row;
        Version++;
    }

    // Every mode this table or another speaks of: the registered ones, and any met since.
    IEnumerable<InputMode> KnownModes(InputBindings? other = null)
    {
        var all = new List<InputMode>(InputModes.All);
        foreach (var m in modes.Keys) if (!all.Contains(m)) all.Add(m);
        if (other != null) foreach (var m in other.modes.Keys) if (!all.Contains(m)) all.Add(m);
        return all;
    }

    public void ResetToDefaults() => CopyFrom(Defaults());

    public void CopyFrom(InputBindings other)
    {
        foreach (var mode in KnownModes(other))
            foreach (var row in other.Rows(mode)) Put(mode, row);
    }

    public InputBindings Clone()
    {
        var copy = Defaults();
        copy.CopyFrom(this);
        return copy;
    }

    public bool SameAs(InputBindings other)
        => KnownModes(other).All(m => Rows(m).SequenceEqual(other.Rows(m)));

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

    /// <summary>Writes every registered mode's rows: {"Driving": {"Throttle": {"key": "W", "alt": "Up", "button": "DpadUp"}, …}, …}.</summary>
    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        foreach (var mode in InputModes.All)
        {
            json.WriteStartObject(mode.Name);
            foreach (var row in Rows(mode))
            {
                json.WriteStartObject(row.Action.Name);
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
            if (InputModes.Find(modeName) is not { } mode)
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
                if (!InputAction.TryParse(actionName, out var action) || !candidate.TryGetValue(action, out var row))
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
