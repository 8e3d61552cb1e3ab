using System.Globalization;
using System.Text.Json;

namespace Snowline.Engine;

/// <summary>
/// The player's settings: sound, display and controls, kept in <c>settings.json</c> in the data
/// folder, apart from the game's preference store. Saving is atomic. Loading keeps every value
/// that reads; each one that does not takes its default with one error line, and the file as
/// found is kept beside it as a damaged copy; a file that cannot be opened is left as it is and
/// never written over. Keys this version does not know are kept and
/// written back. Without a folder (tests, benchmarks, screenshot runs) nothing reaches a file.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    const int FormatVersion = 1;

    /// <summary>The window sizes the settings offer.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080)];
    /// <summary>Room a window needs round its inside on a desktop: its title bar and a task bar.</summary>
    public const int WindowFrameRoom = 80;

    /// <summary>
    /// The window sizes that fit on a monitor of the given size, frame and task bar included (all
    /// of them when the monitor is not known, the smallest when none fits).
    /// </summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizesFor((int Width, int Height) display)
    {
        if (display.Width <= 0 || display.Height <= 0) return WindowSizes;
        var fitting = WindowSizes.Where(s => s.Width <= display.Width && s.Height <= display.Height - WindowFrameRoom).ToList();
        return fitting.Count > 0 ? fitting : [WindowSizes[0]];
    }

    /// <summary>Frame caps the settings offer; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 0];
    public static readonly IReadOnlyList<float> DeadZones = [0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.4f];

    public PlayerSettings(string? directory = null) => Directory = directory;

    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : Path.Combine(Directory, FileName);

    // 0–100, as the sliders show them.
    public int MasterVolume { get; private set; } = 100;
    public int MusicVolume { get; private set; } = 100;
    public int EffectsVolume { get; private set; } = 100;
    public bool FullScreen { get; private set; }
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    public int FrameCap { get; private set; } = 60;
    public bool ShowFrameRate { get; private set; }
    public float DeadZone { get; private set; } = 0.2f;
    public OnScreenControlsMode OnScreenControls { get; private set; } = OnScreenControlsMode.Auto;
    public CameraDistance CameraDistance { get; private set; } = CameraDistance.Normal;
    /// <summary>Whether a level shows the see-through copy of the player's best run.</summary>
    public bool ShowGhost { get; private set; } = true;
    /// <summary>Whether a hit shakes the picture for a moment.</summary>
    public bool CameraShake { get; private set; } = true;
    public InputBindings Bindings { get; } = InputBindings.Defaults();

    readonly Dictionary<string, JsonElement> unknown = new(StringComparer.Ordinal);

    /// <summary>Raised after any change, for whatever applies it (the sound, the window).</summary>
    public event Action? Changed;

    public void SetMasterVolume(int v) => Set(() => MasterVolume = Math.Clamp(v, 0, 100));
    public void SetMusicVolume(int v) => Set(() => MusicVolume = Math.Clamp(v, 0, 100));
    public void SetEffectsVolume(int v) => Set(() => EffectsVolume = Math.Clamp(v, 0, 100));
    public void SetFullScreen(bool on) => Set(() => FullScreen = on);
    public void SetShowFrameRate(bool on) => Set(() => ShowFrameRate = on);
    public void SetOnScreenControls(OnScreenControlsMode m) => Set(() => OnScreenControls = m);
    public void SetCameraDistance(CameraDistance d) => Set(() => CameraDistance = d);
    public void SetShowGhost(bool on) => Set(() => ShowGhost = on);
    public void SetCameraShake(bool on) => Set(() => CameraShake = on);

    public void SetWindowSize(int width, int height)
    {
        if (!ValidSize(width, height)) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}");
        Set(() => { WindowWidth = width; WindowHeight = height; });
    }

    public void SetFrameCap(int cap)
    {
        if (!FrameCaps.Contains(cap)) throw new ArgumentOutOfRangeException(nameof(cap), cap, "30, 60 or 0");
        Set(() => FrameCap = cap);
    }

    public void SetDeadZone(float zone)
    {
        if (!ValidDeadZone(zone)) throw new ArgumentOutOfRangeException(nameof(zone), zone, "0 to 0.9");
        Set(() => DeadZone = zone);
    }

    /// <summary>Tell the listeners after the bindings were changed in place.</summary>
    public void BindingsChanged() => Changed?.Invoke();

    void Set(Action change)
    {
        change();
        Changed?.Invoke();
    }

    static bool ValidSize(int w, int h) => w is >= 320 and <= 7680 && h is >= 200 and <= 4320;
    static bool ValidDeadZone(float z) => float.IsFinite(z) && z >= 0f && z <= 0.9f;

    /// <summary>Master × the source's channel, 0–1: a source on an object tagged "Music" plays on the music channel.</summary>
    public float Gain(AudioSource source)
        => MasterVolume / 100f * (IsMusic(source) ? MusicVolume : EffectsVolume) / 100f;

    public static bool IsMusic(AudioSource source) => source.GameObject?.Tag == "Music";

    // ------------------------------------------------------------ saving

    /// <summary>Writes the file at once; a failure is logged and the settings stay as they are in memory.</summary>
    public void Save()
    {
        if (FilePath == null || !Writable) return;
        try { AtomicFile.Write(FilePath, Serialize()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save settings: {e.Message}");
            if (!saveFailureNoted)
            {
                saveFailureNoted = true;
                AddNotice($"Your settings could not be saved ({e.Message}).");
            }
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteNumber("masterVolume", MasterVolume);
            json.WriteNumber("musicVolume", MusicVolume);
            json.WriteNumber("effectsVolume", EffectsVolume);
            json.WriteBoolean("fullScreen", FullScreen);
            json.WriteString("windowSize", $"{WindowWidth}x{WindowHeight}");
            json.WriteNumber("frameCap", FrameCap);
            json.WriteBoolean("showFrameRate", ShowFrameRate);
            json.WriteNumber("deadZone", DeadZone);
            json.WriteString("onScreenControls", OnScreenControls.ToString().ToLowerInvariant());
            json.WriteString("cameraDistance", CameraDistance.ToString().ToLowerInvariant());
            json.WriteBoolean("ghost", ShowGhost);
            json.WriteBoolean("cameraShake", CameraShake);
            json.WritePropertyName("bindings");
            Bindings.Write(json);
            foreach (var (key, value) in unknown.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                json.WritePropertyName(key);
                value.WriteTo(json);
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ------------------------------------------------------------ loading

    /// <summary>The settings of a data folder (defaults when it has no file yet).</summary>
    public static PlayerSettings Load(string directory)
    {
        var settings = new PlayerSettings(directory);
        settings.Read();
        return settings;
    }

    void Read()
    {
        string path = FilePath!;
        try { File.Delete(path + ".tmp"); } // a save that never finished
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        var state = StoredJson.ReadBytes(path, out byte[] bytes, out string why);
        if (state == StoredFileState.Missing) return;
        if (state == StoredFileState.Unopenable)
        {
            // Left as it is (a permission the player can mend, a folder of that name): defaults
            // for this run, and nothing written over it.
            Writable = false;
            Log.Error($"settings file cannot be opened ({why}); it is left as it is; using defaults; settings will not be saved this run");
            AddNotice("Your settings could not be opened, so they were left as they are. This run uses the default settings, and changes will not be saved.");
            return;
        }

        using var doc = StoredJson.Parse(bytes, out string problem);
        if (doc == null)
        {
            string? aside = AtomicFile.KeepDamaged(path, move: true);
            Log.Error($"settings file was damaged ({problem}); " + (aside != null ? $"moved to {aside}" : "it will be replaced at the next save") + "; using defaults");
            AddNotice("Your settings were damaged, so the defaults are used." + (aside != null ? $" The damaged file is kept as {aside}." : ""));
            return;
        }

        var problems = new List<string>();
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) problems.Add("not an object: every setting takes its default");
        else
            foreach (var p in root.EnumerateObject())
            {
                string? name = StoredJson.NameOf(p);
                if (name == null) problems.Add("a key that is not text was dropped");
                else if (ReadOne(name, p.Value, problems)) { }
                else if (StoredJson.IsText(p.Value)) unknown[name] = p.Value.Clone();
                else problems.Add($"'{name}' is not text and was dropped");
            }
        if (problems.Count == 0) return;
        string? copy = AtomicFile.KeepDamaged(path, move: false);
        string kept = copy != null ? $"the file is kept as {copy}" : "the file could not be copied aside";
        foreach (var line in problems) Log.Error($"settings: {line}; {kept}; using the default");
        AddNotice($"{problems.Count} setting{(problems.Count == 1 ? " was" : "s were")} damaged and reset; your other settings were kept." +
                  (copy != null ? $" The file as found is kept as {copy}." : ""));
        // Written at once, so the next start does not meet the same damage.
        if (copy != null) Save();
    }

    /// <summary>False when the file was there but could not be opened: this run uses defaults and leaves it alone.</summary>
    public bool Writable { get; private set; } = true;

    readonly PlayerNotices notices = new();
    bool saveFailureNoted;

    /// <summary>What the player should be told about the settings file, once: the text, or null when all is well.</summary>
    public string? TakeNotice() => notices.Take();

    void AddNotice(string text) => notices.Add(text);

    /// <summary>Reads one known setting into this object; false for a key this version does not know.</summary>
    bool ReadOne(string name, JsonElement v, List<string> problems)
    {
        void Bad(string what) => problems.Add($"'{name}' {what}");
        switch (name)
        {
            case "version": return true;
            case "masterVolume": if (Volume(v) is int m) MasterVolume = m; else Bad("is not a volume 0-100"); return true;
            case "musicVolume": if (Volume(v) is int mu) MusicVolume = mu; else Bad("is not a volume 0-100"); return true;
            case "effectsVolume": if (Volume(v) is int ef) EffectsVolume = ef; else Bad("is not a volume 0-100"); return true;
            case "fullScreen": if (Bool(v) is bool f) FullScreen = f; else Bad("is not true or false"); return true;
            case "showFrameRate": if (Bool(v) is bool s) ShowFrameRate = s; else Bad("is not true or false"); return true;
            case "ghost": if (Bool(v) is bool g) ShowGhost = g; else Bad("is not true or false"); return true;
            case "cameraShake": if (Bool(v) is bool cs) CameraShake = cs; else Bad("is not true or false"); return true;
            case "windowSize":
                if (StoredJson.StringOf(v) is string size && ParseSize(size) is (int w, int h)) { WindowWidth = w; WindowHeight = h; }
                else Bad("is not a size WIDTHxHEIGHT");
                return true;
            case "frameCap":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int cap) && FrameCaps.Contains(cap)) FrameCap = cap;
                else Bad("is not 30, 60 or 0 (no cap)");
                return true;
            case "deadZone":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float z) && ValidDeadZone(z)) DeadZone = z;
                else Bad("is not a dead zone 0-0.9");
                return true;
            case "onScreenControls":
                if (Choice<OnScreenControlsMode>(v) is { } o) OnScreenControls = o; else Bad("is not auto, on or off");
                return true;
            case "cameraDistance":
                if (Choice<CameraDistance>(v) is { } c) CameraDistance = c; else Bad("is not near, normal or far");
                return true;
            case "bindings":
                Bindings.CopyFrom(InputBindings.Read(v, problems.Add));
                return true;
            default:
                return false;
        }
    }

    static int? Volume(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i is >= 0 and <= 100 ? i : null;
    static bool? Bool(JsonElement v) => v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };

    static T? Choice<T>(JsonElement v) where T : struct, Enum
        => StoredJson.StringOf(v) is string s ? Choice<T>(s) : null;

    /// <summary>A choice as the file writes it ("auto", "far"), whatever its case; null when it is none of them.</summary>
    public static T? Choice<T>(string s) where T : struct, Enum
    {
        foreach (var value in Enum.GetValues<T>())
            if (string.Equals(value.ToString(), s, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    public static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && ValidSize(w, h)) return (w, h);
        return null;
    }
}
