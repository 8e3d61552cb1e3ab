using System.Globalization;
using System.Text.Json;

namespace Snowline.Engine;

/// <summary>
/// The preference store: integers, floats and strings by key, kept in <c>prefs.json</c> in a
/// folder (or only in memory when there is none). Another file of the same kind (the records)
/// is kept by a store of its own <see cref="StoreNaming"/>.
/// <para>
/// Saving is atomic: the new content goes to a temporary file in the same folder, is flushed to
/// disk and renamed over the old file, so a crash leaves either the old or the new content, never
/// half of one. The previous file is kept as <c>prefs.json.bak</c>, written just as whole. Loading
/// is tolerant: a missing file means defaults; a file that does not read at all is moved aside
/// (never overwritten), one error line is logged, and the last good copy is used when there is
/// one, else defaults. A file that is there but cannot be opened is left alone: the run plays
/// with the last good copy (else defaults) and writes nothing. A file
/// with some values that do not read keeps every other key: each such value is set aside with
/// one error line (its key takes the last good copy's value, else its default), and the original
/// file is kept beside it as the damaged copy.
/// </para>
/// A whole number reads as an integer whether it was stored as an integer, a float or digits,
/// and as a float when it was stored as an integer.
/// Changes reach the file at the next <see cref="Save"/> or <see cref="Flush"/> (the world calls
/// it when the game quits). Safe to use from any thread.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    const int FormatVersion = 1;

    readonly object gate = new();
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool dirty;

    /// <param name="directory">Folder of prefs.json; null keeps everything in memory.</param>
    public PrefsStore(string? directory, StoreNaming? naming = null)
    {
        Directory = directory;
        Naming = naming ?? StoreNaming.Preferences;
        if (directory != null) Load();
    }

    public string? Directory { get; }
    public StoreNaming Naming { get; }
    public string? FilePath => Directory == null ? null : Path.Combine(Directory, Naming.FileName);
    string BackupPath => FilePath + ".bak";
    string TempPath => FilePath + ".tmp";

    /// <summary>True while some change has not reached the file yet.</summary>
    public bool HasUnsavedChanges { get { lock (gate) return dirty; } }

    /// <summary>Test seam: runs after the new content is on disk and before it replaces the old file.</summary>
    internal Action? BeforeReplace;

    public int GetInt(string key, int defaultValue = 0) => Get(key, out object? v) && AsInt(v) is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, out object? v) && AsFloat(v) is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Get(key, out string? v) ? v! : defaultValue;

    // A hand-edited file or another tool may store a level as 5.0 or "5"; it is still level 5.
    static int? AsInt(object? v) => v switch
    {
        int i => i,
        float f when f == MathF.Floor(f) && f >= int.MinValue && f < 2147483648f => (int)f,
        string s when IsDigits(s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) => i,
        _ => null,
    };

    static float? AsFloat(object? v) => v switch
    {
        float f => f,
        int i => i,
        string s when IsDigits(s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) => i,
        _ => null,
    };

    static bool IsDigits(string s)
    {
        int start = s.StartsWith('-') ? 1 : 0;
        if (s.Length == start) return false;
        for (int i = start; i < s.Length; i++) if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate) if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            dirty = true;
        }
    }

    bool Get<T>(string key, out T? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var v) && v is T t)
            {
                value = t;
                return true;
            }
        }
        value = default;
        return false;
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && SameValue(old, value)) return;
            values[key] = value;
            dirty = true;
        }
    }

    static bool SameValue(object a, object b) => (a, b) switch
    {
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        _ => a.GetType() == b.GetType() && a.Equals(b),
    };

    /// <summary>
    /// Writes pending changes to the file. A failure (full disk, no permission) is logged and the
    /// changes stay pending. Nothing is written while the file could not be opened at load: it
    /// holds progress this run never saw.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (!dirty || Directory == null || !Writable) return;
            try
            {
                WriteAtomically(Serialize());
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not save {Naming.LogName}: {e.Message}");
                if (!saveFailureNoted)
                {
                    saveFailureNoted = true;
                    AddNotice($"Your {Naming.Subject} could not be saved ({e.Message}).");
                }
            }
        }
    }

    bool saveFailureNoted;

    /// <summary>Saves whatever is pending; hosts call it on the way out.</summary>
    public void Flush() => Save();

    /// <summary>False when the file was there but could not be opened: this run plays from memory and leaves it alone.</summary>
    public bool Writable { get; private set; } = true;

    readonly PlayerNotices notices = new();

    /// <summary>
    /// What the player should be told about this store (damage found and what was kept, a file
    /// that cannot be opened or written), once: the text, or null when all is well. Taking it clears it.
    /// </summary>
    public string? TakeNotice()
    {
        lock (gate) return notices.Take();
    }

    void AddNotice(string text) => notices.Add(text);

    void WriteAtomically(byte[] content, bool keepPrevious = true)
    {
        System.IO.Directory.CreateDirectory(Directory!);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        // The old file becomes the last good copy, itself written whole before it replaces the
        // previous copy, so a kill at any moment leaves a good prefs.json and a good backup.
        if (keepPrevious && File.Exists(FilePath)) AtomicFile.Write(BackupPath, File.ReadAllBytes(FilePath!), BeforeBackupReplace);
        File.Move(TempPath, FilePath!, overwrite: true);
    }

    /// <summary>Test seam: runs after the new last good copy is on disk and before it replaces the old one.</summary>
    internal Action? BeforeBackupReplace;

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i: json.WriteNumber("int", i); break;
                    // JSON has no NaN or infinities; those are written as their names.
                    case float f when float.IsFinite(f): json.WriteNumber("float", f); break;
                    case float f: json.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
                    case string s: json.WriteString("string", s); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---------------------------------------------------------------- loading

    enum ReadResult { Missing, Read, Damaged, Unopenable }

    void Load()
    {
        // Temporary files left by a save that never finished hold nothing we promised to keep.
        TryDelete(TempPath);
        TryDelete(BackupPath + ".tmp");

        var state = TryRead(FilePath!, out var loaded, out var unreadable, out string problem);
        if (state == ReadResult.Missing) return;
        if (state == ReadResult.Read)
        {
            foreach (var kv in loaded) values[kv.Key] = kv.Value;
            if (unreadable.Count > 0) SetAside(unreadable);
            return;
        }

        bool restored = TryRead(BackupPath, out var backup, out _, out _) == ReadResult.Read;
        if (restored) foreach (var kv in backup) values[kv.Key] = kv.Value;
        if (state == ReadResult.Unopenable)
        {
            // Not damage: the player may mend the permission and find everything there again.
            Writable = false;
            Log.Error($"{Naming.LogName} file cannot be opened ({problem}); it is left as it is; " +
                      (restored ? "playing with the last good copy" : "playing with defaults") + "; nothing will be saved this run");
            AddNotice($"Your saved {Naming.Subject} could not be opened, so the file was left as it is. " +
                      (restored ? "This run plays with the last good copy" : "This run starts afresh") + $", and {Naming.Subject} will not be saved.");
            return;
        }

        string? asideName = MoveAside(FilePath!);
        string where = asideName != null ? $"moved to {asideName}" : "could not be moved aside and will be replaced at the next save";
        string keptAs = asideName != null ? $" The damaged file is kept as {asideName}." : "";
        if (restored)
        {
            Log.Error($"{Naming.LogName} file was damaged ({problem}); {where}; restored the last good copy");
            AddNotice($"Your saved {Naming.Subject} {Naming.Was} damaged; the last good copy was restored." + keptAs);
            WriteRepaired();
        }
        else
        {
            Log.Error($"{Naming.LogName} file was damaged ({problem}); {where}; using defaults");
            AddNotice($"Your saved {Naming.Subject} {Naming.Was} damaged and no good copy was left, so it all starts afresh." + keptAs);
        }
    }

    // Only the values that do not read are lost from the file; their keys fall back to the last
    // good copy where it has them.
    void SetAside(List<string> unreadable)
    {
        string? copy = CopyAside(FilePath!);
        string kept = copy != null ? $"the file is kept as {copy}" : "the file could not be copied aside";
        Dictionary<string, object>? backup = null;
        if (TryRead(BackupPath, out var b, out _, out _) == ReadResult.Read) backup = b;
        foreach (string key in unreadable)
        {
            bool restored = false;
            if (backup != null && backup.TryGetValue(key, out var good))
            {
                values[key] = good;
                restored = true;
            }
            Log.Error($"{Naming.LogName}: the value of '{key}' does not read; {kept}; " +
                      (restored ? "restored it from the last good copy" : "using its default"));
        }
        AddNotice($"{unreadable.Count} saved value{(unreadable.Count == 1 ? " was" : "s were")} damaged and reset; the rest of your {Naming.Subject} {Naming.Was} kept." +
                  (copy != null ? $" The file as found is kept as {copy}." : ""));
        // The original stays the damaged copy; the last good copy stays what it was.
        if (copy != null) WriteRepaired();
        else dirty = true;
    }

    // Written at once, so that a run that ends before its next save does not meet the damage again.
    void WriteRepaired()
    {
        try
        {
            WriteAtomically(Serialize(), keepPrevious: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            Log.Error($"could not save {Naming.LogName}: {e.Message}");
        }
    }

    /// <summary>The name the log and the notice give a key whose bytes are not text.</summary>
    const string UnreadableName = "(a key that is not text)";

    static ReadResult TryRead(string path, out Dictionary<string, object> result, out List<string> unreadable, out string problem)
    {
        result = new Dictionary<string, object>(StringComparer.Ordinal);
        unreadable = new List<string>();
        switch (StoredJson.ReadBytes(path, out byte[] bytes, out string why))
        {
            case StoredFileState.Missing:
                problem = "";
                return ReadResult.Missing;
            case StoredFileState.Unopenable:
                problem = why;
                return ReadResult.Unopenable;
        }
        using var doc = StoredJson.Parse(bytes, out problem);
        if (doc == null) return ReadResult.Damaged;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            problem = "no values";
            return ReadResult.Damaged;
        }
        foreach (var entry in entries.EnumerateObject())
        {
            string? name = StoredJson.NameOf(entry);
            if (name == null)
            {
                if (!unreadable.Contains(UnreadableName)) unreadable.Add(UnreadableName);
                continue;
            }
            if (TryReadValue(entry.Value, out object? value))
            {
                result[name] = value!;
                unreadable.Remove(name); // a later copy of a key wins, as it would in a reader of JSON
            }
            else
            {
                result.Remove(name);
                if (!unreadable.Contains(name)) unreadable.Add(name);
            }
        }
        problem = "";
        return ReadResult.Read;
    }

    static bool TryReadValue(JsonElement e, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var props = e.EnumerateObject();
        if (!props.MoveNext()) return false;
        var p = props.Current;
        if (props.MoveNext()) return false; // exactly one typed value
        switch (StoredJson.NameOf(p))
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                value = i;
                return true;
            // 5.0 or "5" under "int" is still the whole number 5.
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d)
                            && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue:
                value = (int)d;
                return true;
            case "int" when AsInt(StoredJson.StringOf(p.Value)) is int digits:
                value = digits;
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f):
                value = f;
                return true;
            case "float" when StoredJson.StringOf(p.Value) is "NaN" or "Infinity" or "-Infinity":
                value = float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture);
                return true;
            case "float" when AsFloat(StoredJson.StringOf(p.Value)) is float whole:
                value = whole;
                return true;
            case "string" when StoredJson.StringOf(p.Value) is string text:
                value = text;
                return true;
            default:
                return false;
        }
    }

    // The damaged file is evidence and maybe a player's progress: keep it under a new name.
    static string? MoveAside(string path) => AtomicFile.KeepDamaged(path, move: true);

    // Copied, when the file itself stays in use once repaired.
    static string? CopyAside(string path) => AtomicFile.KeepDamaged(path, move: false);

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
