using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Snowline.Engine;

/// <summary>
/// The preference store: integers, floats and strings by key, kept in <c>prefs.json</c> in a
/// folder (or only in memory when there is none).
/// <para>
/// Saving is atomic: the new content goes to a temporary file in the same folder, is flushed to
/// disk and renamed over the old file, so a crash leaves either the old or the new content, never
/// half of one. The previous file is kept as <c>prefs.json.bak</c>. Loading is tolerant: a missing
/// file means defaults; a file that does not read at all is moved aside (never overwritten), one
/// error line is logged, and the last good copy is used when there is one, else defaults. A file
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
    public PrefsStore(string? directory)
    {
        Directory = directory;
        if (directory != null) Load();
    }

    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : Path.Combine(Directory, FileName);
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

    /// <summary>Writes pending changes to the file. A failure (full disk, no permission) is logged and the changes stay pending.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (!dirty || Directory == null) return;
            try
            {
                WriteAtomically(Serialize());
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not save preferences: {e.Message}");
            }
        }
    }

    /// <summary>Saves whatever is pending; hosts call it on the way out.</summary>
    public void Flush() => Save();

    void WriteAtomically(byte[] content, bool keepPrevious = true)
    {
        System.IO.Directory.CreateDirectory(Directory!);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        // The old file becomes the last good copy; copied, so that prefs.json exists at every moment.
        if (keepPrevious && File.Exists(FilePath)) File.Copy(FilePath!, BackupPath, overwrite: true);
        File.Move(TempPath, FilePath!, overwrite: true);
    }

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

    void Load()
    {
        // A temporary file left by a save that never finished holds nothing we promised to keep.
        TryDelete(TempPath);
        if (!File.Exists(FilePath)) return;

        if (TryRead(FilePath!, out var loaded, out var unreadable, out string problem))
        {
            foreach (var kv in loaded) values[kv.Key] = kv.Value;
            if (unreadable.Count > 0) SetAside(unreadable);
            return;
        }

        string? asideName = MoveAside(FilePath!);
        string where = asideName != null ? $"moved to {asideName}" : "could not be moved aside and will be replaced at the next save";
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out _, out _))
        {
            foreach (var kv in backup) values[kv.Key] = kv.Value;
            Log.Error($"preferences file was damaged ({problem}); {where}; restored the last good copy");
            WriteRepaired();
        }
        else
        {
            Log.Error($"preferences file was damaged ({problem}); {where}; using defaults");
        }
    }

    // Only the values that do not read are lost from the file; their keys fall back to the last
    // good copy where it has them.
    void SetAside(List<string> unreadable)
    {
        string? copy = CopyAside(FilePath!);
        string kept = copy != null ? $"the file is kept as {copy}" : "the file could not be copied aside";
        Dictionary<string, object>? backup = null;
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var b, out _, out _)) backup = b;
        foreach (string key in unreadable)
        {
            bool restored = false;
            if (backup != null && backup.TryGetValue(key, out var good))
            {
                values[key] = good;
                restored = true;
            }
            Log.Error($"preferences: the value of '{key}' does not read; {kept}; " +
                      (restored ? "restored it from the last good copy" : "using its default"));
        }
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
            Log.Error($"could not save preferences: {e.Message}");
        }
    }

    static bool TryRead(string path, out Dictionary<string, object> result, out List<string> unreadable, out string problem)
    {
        result = new Dictionary<string, object>(StringComparer.Ordinal);
        unreadable = new List<string>();
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            if (bytes.Span.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[3..]; // an editor's byte order mark
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                problem = "no values";
                return false;
            }
            foreach (var entry in entries.EnumerateObject())
            {
                if (TryReadValue(entry.Value, out object? value))
                {
                    result[entry.Name] = value!;
                    unreadable.Remove(entry.Name); // a later copy of a key wins, as it would in a reader of JSON
                }
                else
                {
                    result.Remove(entry.Name);
                    if (!unreadable.Contains(entry.Name)) unreadable.Add(entry.Name);
                }
            }
            problem = "";
            return true;
        }
        catch (JsonException)
        {
            problem = "not valid JSON";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
        }
        catch (DecoderFallbackException)
        {
            problem = "not valid text";
        }
        return false;
    }

    static bool TryReadValue(JsonElement e, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var props = e.EnumerateObject();
        if (!props.MoveNext()) return false;
        var p = props.Current;
        if (props.MoveNext()) return false; // exactly one typed value
        switch (p.Name)
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                value = i;
                return true;
            // 5.0 or "5" under "int" is still the whole number 5.
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d)
                            && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue:
                value = (int)d;
                return true;
            case "int" when p.Value.ValueKind == JsonValueKind.String && AsInt(p.Value.GetString()) is int digits:
                value = digits;
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f):
                value = f;
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.String
                              && p.Value.GetString() is "NaN" or "Infinity" or "-Infinity":
                value = float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.String && AsFloat(p.Value.GetString()) is float whole:
                value = whole;
                return true;
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                value = p.Value.GetString();
                return true;
            default:
                return false;
        }
    }

    // The damaged file is evidence and maybe a player's progress: keep it under a new name.
    static string? MoveAside(string path) => KeepAside(path, File.Move);

    // Copied, when the file itself stays in use once repaired.
    static string? CopyAside(string path) => KeepAside(path, (from, to) => File.Copy(from, to));

    static string? KeepAside(string path, Action<string, string> keep)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            keep(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The current world's preference store, for components.</summary>
public static class PlayerPrefs
{
    static PrefsStore Store => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
