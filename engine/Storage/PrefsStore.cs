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
/// file means defaults; a damaged one is moved aside (never overwritten), one error line is
/// logged, and the last good copy is used when there is one, else defaults.
/// </para>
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

    public int GetInt(string key, int defaultValue = 0) => Get(key, out int v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, out float v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => Get(key, out string? v) ? v! : defaultValue;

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

    void WriteAtomically(byte[] content)
    {
        System.IO.Directory.CreateDirectory(Directory!);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        // The old file becomes the last good copy; copied, so that prefs.json exists at every moment.
        if (File.Exists(FilePath)) File.Copy(FilePath!, BackupPath, overwrite: true);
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

        if (TryRead(FilePath!, out var loaded, out string problem))
        {
            foreach (var kv in loaded) values[kv.Key] = kv.Value;
            return;
        }

        string? asideName = MoveAside(FilePath!);
        string where = asideName != null ? $"moved to {asideName}" : "could not be moved aside and will be replaced at the next save";
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out _))
        {
            foreach (var kv in backup) values[kv.Key] = kv.Value;
            // Written back at the next save, so the restored values become the file again.
            dirty = true;
            Log.Error($"preferences file was damaged ({problem}); {where}; restored the last good copy");
        }
        else
        {
            Log.Error($"preferences file was damaged ({problem}); {where}; using defaults");
        }
    }

    static bool TryRead(string path, out Dictionary<string, object> result, out string problem)
    {
        result = new Dictionary<string, object>(StringComparer.Ordinal);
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
                if (!TryReadValue(entry.Value, out object? value))
                {
                    problem = $"bad value for '{entry.Name}'";
                    return false;
                }
                result[entry.Name] = value!;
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
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f):
                value = f;
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.String
                              && p.Value.GetString() is "NaN" or "Infinity" or "-Infinity":
                value = float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture);
                return true;
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                value = p.Value.GetString();
                return true;
            default:
                return false;
        }
    }

    // The damaged file is evidence and maybe a player's progress: keep it under a new name.
    static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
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
