using System.Text;
using System.Text.Json;

namespace Snowline.Bench;

/// <summary>
/// The data folders a soak run starts from: none, a player's folder with progress, settings and
/// rebound keys, or such a folder damaged in one of the ways a disk, a kill or a hand leaves it.
/// Afterwards it checks that nothing outside the damaged part was lost, that the damage was said
/// where it had to be, and that the player was told on screen.
/// </summary>
public static class SoakFolder
{
    /// <summary>The damages in turn: each a name, whether the main menu must tell the player, and a text the log must say.</summary>
    public static readonly IReadOnlyList<(string Name, bool Notice, string? MustSay)> Damages =
    [
        ("fresh folder", false, null),
        ("player's folder", false, null),
        ("prefs: a value not text", true, null),
        ("settings: a value not text", true, null),
        ("prefs: a flipped bit", false, null),
        ("settings: a flipped bit", false, null),
        ("prefs: no read permission", true, null),
        ("settings: no read permission", true, null),
        ("a file named logs", false, "log"),
        ("a folder named settings.json", true, "settings"),
        ("settings: a key given twice", true, null),
        ("prefs: truncated, good last copy", true, null),
    ];

    /// <summary>What a run's folder must still hold afterwards.</summary>
    public sealed class Expectation
    {
        public Dictionary<string, JsonElement> Prefs { get; } = new(StringComparer.Ordinal);
        public bool CheckSettings { get; set; }
        public bool CheckThrottle { get; set; }
        public List<string> Unreadable { get; } = new();
        public bool Notice { get; set; }
        public string? MustSay { get; set; }
    }

    // The player's progress and settings; the marker and a rebound key are what a reset would lose.
    const string Marker = "soak: 28 laps of the town";
    static readonly (string Key, string Json)[] Progress =
    [
        ("unlockedLevels", "{\"int\": 10}"),
        ("unlockedLevels.GarbageRun", "{\"int\": 6}"),
        ("unlockedLevels.Wilderness", "{\"int\": 8}"),
        ("unlockedLevels.Helicopter", "{\"int\": 3}"),
        ("privacy", "{\"int\": 1}"),
        ("startCheck", "{\"int\": 1}"),
        ("soak.marker", "{\"string\": \"" + Marker + "\"}"),
    ];

    static string PrefsText(string extra = "")
        => "{\"version\": 1, \"values\": {" + string.Join(", ", Progress.Select(p => $"\"{p.Key}\": {p.Json}")) + extra + "}}\n";

    // The last good copy is the save before the last: a level less, and no marker yet.
    static string BackupText()
        => PrefsText().Replace("\"unlockedLevels\": {\"int\": 10}", "\"unlockedLevels\": {\"int\": 9}")
                      .Replace(", \"soak.marker\": {\"string\": \"" + Marker + "\"}", "");

    // What a store restored from the last good copy holds.
    static void ExpectBackup(Expectation e)
    {
        e.Prefs.Remove("soak.marker");
        using var doc = JsonDocument.Parse("{\"int\": 9}");
        e.Prefs["unlockedLevels"] = doc.RootElement.Clone();
    }

    static string SettingsText(string windowSize = "1280x720", string handbrake = "Space", string extra = "")
        => "{\"version\": 1, \"masterVolume\": 37, \"musicVolume\": 80, \"cameraDistance\": \"far\", \"windowSize\": \"" + windowSize + "\", " +
           "\"bindings\": {\"Driving\": {\"Throttle\": {\"key\": \"I\", \"alt\": \"Up\", \"button\": \"DpadUp\"}, " +
           "\"Handbrake\": {\"key\": \"" + handbrake + "\", \"button\": \"X\"}, \"Brake\": {\"key\": \"J\", \"alt\": \"Down\", \"button\": \"DpadDown\"}}}" + extra + "}\n";

    static readonly Encoding Latin1 = Encoding.Latin1; // "\xe9" stays the one byte it is, which is not UTF-8

    /// <summary>Fills a folder for a run; the expectation says what it must hold afterwards.</summary>
    public static Expectation Prepare(string dir, string damage, int seed)
    {
        var e = new Expectation();
        var info = Damages.Single(d => d.Name == damage);
        e.Notice = info.Notice;
        e.MustSay = info.MustSay;
        if (damage == "fresh folder") return e;

        string prefs = Path.Combine(dir, "prefs.json"), settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(prefs, PrefsText());
        File.WriteAllText(prefs + ".bak", BackupText());
        File.WriteAllText(settings, SettingsText());
        ExpectAllPrefs(e);
        e.CheckSettings = e.CheckThrottle = true;
        var random = new Random(seed);
        switch (damage)
        {
            case "prefs: a value not text":
                File.WriteAllBytes(prefs, Latin1.GetBytes(PrefsText(", \"name\": {\"string\": \"caf\xe9\"}")));
                break;
            case "settings: a value not text":
                File.WriteAllBytes(settings, Latin1.GetBytes(SettingsText(windowSize: "1280x720\xa0")));
                break;
            case "prefs: a flipped bit":
            {
                string text = PrefsText();
                int at = Flip(prefs, text, random);
                if (!HasValues(File.ReadAllBytes(prefs))) ExpectBackup(e); // the whole file is the damage
                foreach (var (key, json) in Progress)
                {
                    int start = text.IndexOf($"\"{key}\"", StringComparison.Ordinal);
                    if (at >= start && at < start + key.Length + 4 + json.Length) e.Prefs.Remove(key);
                }
                break;
            }
            case "settings: a flipped bit":
            {
                string text = SettingsText();
                int at = Flip(settings, text, random);
                if (!ReadsAsObject(File.ReadAllBytes(settings))) e.CheckSettings = e.CheckThrottle = false; // the whole file is the damage
                else
                {
                    int bindings = text.IndexOf("\"bindings\"", StringComparison.Ordinal);
                    if (at >= bindings) e.CheckThrottle = false;
                    else if (at < bindings) e.CheckSettings = false; // the flip lies among the plain settings
                }
                break;
            }
            case "prefs: no read permission":
                SetMode(prefs, UnixFileMode.None);
                e.Unreadable.Add(prefs);
                break;
            case "settings: no read permission":
                SetMode(settings, UnixFileMode.None);
                e.Unreadable.Add(settings);
                break;
            case "a file named logs":
                File.WriteAllText(Path.Combine(dir, "logs"), "not a folder");
                break;
            case "a folder named settings.json":
                File.Delete(settings);
                Directory.CreateDirectory(settings);
                e.CheckSettings = e.CheckThrottle = false;
                break;
            case "settings: a key given twice":
                File.WriteAllText(settings, SettingsText(handbrake: "J"));
                break;
            case "prefs: truncated, good last copy":
                File.WriteAllText(prefs, PrefsText()[..40]);
                ExpectBackup(e);
                break;
        }
        return e;
    }

    static void ExpectAllPrefs(Expectation e)
    {
        foreach (var (key, json) in Progress)
        {
            using var doc = JsonDocument.Parse(json);
            e.Prefs[key] = doc.RootElement.Clone();
        }
    }

    // Flips one bit of the file, in the text's meaningful part; the byte it changed.
    static int Flip(string path, string text, Random random)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        int bit = random.Next((bytes.Length - 1) * 8);
        bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        File.WriteAllBytes(path, bytes);
        return bit / 8;
    }

    static bool HasValues(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("values", out var v) && v.ValueKind == JsonValueKind.Object;
        }
        catch (Exception x) when (x is JsonException or ArgumentException or InvalidOperationException) { return false; }
    }

    static bool ReadsAsObject(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (Exception x) when (x is JsonException or ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>Gives back the permissions a run took away, so that what is left can be read.</summary>
    public static void Restore(Expectation e)
    {
        foreach (var path in e.Unreadable)
            if (File.Exists(path)) SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// What the folder lost that it should have kept: progress (a level may only have grown),
    /// the marker, the settings and the rebound key (unless the run opened the settings, where
    /// the player may change them).
    /// </summary>
    public static List<string> Lost(string dir, Expectation e, bool settingsOpened)
    {
        var lost = new List<string>();
        if (e.Prefs.Count > 0)
        {
            var values = Values(Path.Combine(dir, "prefs.json"), out string? problem);
            if (values == null) lost.Add("progress: prefs.json " + problem);
            else
                foreach (var (key, want) in e.Prefs)
                {
                    if (!values.TryGetValue(key, out var have)) { lost.Add($"progress: '{key}' is gone"); continue; }
                    bool kept = want.TryGetProperty("int", out var wi)
                        ? have.TryGetProperty("int", out var hi) && hi.TryGetInt32(out int h) && h >= wi.GetInt32()
                        : have.TryGetProperty("string", out var hs) && hs.ValueKind == JsonValueKind.String
                          && hs.GetString() == want.GetProperty("string").GetString();
                    if (!kept) lost.Add($"progress: '{key}' was {want.GetRawText()}, now {have.GetRawText()}");
                }
        }
        if (settingsOpened || (!e.CheckSettings && !e.CheckThrottle)) return lost;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
            root = doc.RootElement.Clone();
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or JsonException)
        {
            lost.Add("settings: settings.json " + x.Message);
            return lost;
        }
        if (e.CheckSettings && !(root.TryGetProperty("masterVolume", out var mv) && mv.ValueKind == JsonValueKind.Number && mv.GetInt32() == 37))
            lost.Add("settings: the master volume of 37 is gone");
        if (e.CheckSettings && !(root.TryGetProperty("cameraDistance", out var cd) && cd.ValueKind == JsonValueKind.String && cd.GetString() == "far"))
            lost.Add("settings: the far camera is gone");
        if (e.CheckThrottle && !(root.TryGetProperty("bindings", out var b) && b.TryGetProperty("Driving", out var d)
                                 && d.TryGetProperty("Throttle", out var t) && t.TryGetProperty("key", out var k) && k.GetString() == "I"))
            lost.Add("bindings: the throttle rebound to I is gone");
        return lost;
    }

    static Dictionary<string, JsonElement>? Values(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject()) result[p.Name] = p.Value.Clone();
            return result;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = x is FileNotFoundException ? "is gone" : "does not read: " + x.Message;
            return null;
        }
    }

    /// <summary>A copy of a folder (the state a start began from, for its replays).</summary>
    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        foreach (var file in Directory.GetFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            try
            {
                File.Copy(file, target);
                SetMode(target, GetMode(file));
            }
            catch (UnauthorizedAccessException)
            {
                // A file the run may not read is copied as one the replay may not read either.
                File.WriteAllText(target, "");
                SetMode(target, UnixFileMode.None);
            }
        }
    }

    public static void Delete(string dir)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                SetMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
    }

    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    static UnixFileMode GetMode(string path)
        => OperatingSystem.IsWindows() ? UnixFileMode.UserRead | UnixFileMode.UserWrite : File.GetUnixFileMode(path);
}
