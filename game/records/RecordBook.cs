using System.Globalization;
using System.Runtime.CompilerServices;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The player's records, per mode and level: the fastest win (time, countdown left, its
/// checkpoint times), the best medal ever won, and the ghost of the fastest win. The records
/// live in <c>records.json</c> in the data folder, kept as the preferences are (written
/// atomically with a last good copy; a damaged value or file is set aside and the rest kept);
/// the ghosts in <c>ghosts/SCENE-LEVEL.ghost</c>. Without a data folder (tests, benchmarks) all
/// of it stays in memory. Damage to either is told once by the main menu (<see cref="TakeNotice"/>).
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    public const string GhostFolder = "ghosts";
    public static readonly StoreNaming Naming = new(FileName, "records", "best times", Plural: true);

    static readonly ConditionalWeakTable<World, RecordBook> books = new();

    readonly PrefsStore store;
    readonly Dictionary<string, byte[]> memoryGhosts = new(StringComparer.Ordinal);
    readonly List<string> notices = new();

    public RecordBook(string? directory)
    {
        Directory = directory;
        store = new PrefsStore(directory, Naming);
    }

    /// <summary>The records of a world's data folder (made on first use).</summary>
    public static RecordBook Of(World world) => books.GetValue(world, w => new RecordBook(w.Prefs.Directory));

    /// <summary>
    /// Whether this run's wins may become records: not when the autopilot drives or a scripted
    /// player does (both are told by the boot options); a replay of recorded input is the player's.
    /// </summary>
    public static bool RunKeepsRecords => !GameBoot.Options.Autoplay && !GameBoot.Options.Guided;

    public string? Directory { get; }
    string? GhostDirectory => Directory == null ? null : Path.Combine(Directory, GhostFolder);

    static string Key(GameMode mode, int level, string what) => string.Create(CultureInfo.InvariantCulture, $"{mode.Scene}.{level}.{what}");

    /// <summary>The fastest win of a level, or null when it was never won (or its record was lost).</summary>
    public RunRecord? Best(GameMode mode, int level)
    {
        float time = store.GetFloat(Key(mode, level, "time"), float.NaN);
        if (!float.IsFinite(time) || time < 0f) return null;
        float left = store.GetFloat(Key(mode, level, "left"), 0f);
        return new RunRecord(time, float.IsFinite(left) ? left : 0f, MedalOf(mode, level), ParseSplits(store.GetString(Key(mode, level, "splits"))));
    }

    /// <summary>The best medal ever won on a level (a faster run with more penalties does not take one away).</summary>
    public Medal MedalOf(GameMode mode, int level)
    {
        int m = store.GetInt(Key(mode, level, "medal"), 0);
        return m is >= 0 and <= (int)Medal.Gold ? (Medal)m : Medal.None;
    }

    /// <summary>How many of a mode's levels hold a medal.</summary>
    public int MedalsWon(GameMode mode)
    {
        int won = 0;
        for (int level = 1; level <= mode.LastLevel; level++) if (MedalOf(mode, level) != Medal.None) won++;
        return won;
    }

    /// <summary>
    /// Offers a win: kept, with its ghost, when it is faster than the level's record (or the first);
    /// the medal is kept when it is better. True when the win is the new best time.
    /// </summary>
    public bool Offer(GameMode mode, int level, float time, float left, Medal medal, IReadOnlyList<float> splits, GhostTrack? ghost)
    {
        bool best = Best(mode, level) is not { } old || time < old.Time;
        if (medal > MedalOf(mode, level)) store.SetInt(Key(mode, level, "medal"), (int)medal);
        if (best)
        {
            store.SetFloat(Key(mode, level, "time"), time);
            store.SetFloat(Key(mode, level, "left"), left);
            store.SetString(Key(mode, level, "splits"), string.Join(",", splits.Select(s => s.ToString("R", CultureInfo.InvariantCulture))));
            if (ghost != null && ghost.Count > 0) SaveGhost(mode, level, ghost);
        }
        store.Save();
        return best;
    }

    static float[] ParseSplits(string text)
    {
        if (text.Length == 0) return [];
        var parts = text.Split(',');
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i])) return [];
        return result;
    }

    /// <summary>Forgets every record and ghost (the settings' "Reset records").</summary>
    public void Reset()
    {
        store.DeleteAll();
        store.Save();
        memoryGhosts.Clear();
        if (GhostDirectory is not { } folder || !System.IO.Directory.Exists(folder)) return;
        try
        {
            foreach (var file in System.IO.Directory.EnumerateFiles(folder, "*.ghost")) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"records: could not remove the ghosts: {e.Message}");
        }
    }

    // ---------------------------------------------------------------- ghosts

    public static string GhostFileName(GameMode mode, int level) => string.Create(CultureInfo.InvariantCulture, $"{mode.Scene}-{level}.ghost");

    public string? GhostPath(GameMode mode, int level) => GhostDirectory is { } folder ? Path.Combine(folder, GhostFileName(mode, level)) : null;

    void SaveGhost(GameMode mode, int level, GhostTrack ghost)
    {
        byte[] bytes = ghost.Encode();
        if (GhostPath(mode, level) is not { } path)
        {
            memoryGhosts[GhostFileName(mode, level)] = bytes;
            return;
        }
        try { AtomicFile.Write(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"records: could not save the ghost {GhostFileName(mode, level)}: {e.Message}");
        }
    }

    /// <summary>
    /// The ghost of a level's best run, or null: none kept, or its file damaged, cut short or not
    /// a ghost (moved aside, told once), or a file that cannot be opened (left as it is).
    /// </summary>
    public GhostTrack? Ghost(GameMode mode, int level)
    {
        string name = GhostFileName(mode, level);
        byte[] bytes;
        string? path = GhostPath(mode, level);
        if (path == null)
        {
            if (!memoryGhosts.TryGetValue(name, out bytes!)) return null;
        }
        else
        {
            switch (StoredJson.ReadBytes(path, out bytes, out string why))
            {
                case StoredFileState.Missing: return null;
                case StoredFileState.Unopenable:
                    Log.Error($"records: the ghost {name} cannot be opened ({why}); it is left as it is; the level plays without it");
                    return null;
            }
        }
        var track = GhostTrack.Decode(bytes, out string problem);
        if (track != null) return track;
        string? aside = path != null ? AtomicFile.KeepDamaged(path, move: true) : null;
        if (path == null) memoryGhosts.Remove(name);
        Log.Error($"records: the ghost {name} does not read ({problem}); " + (aside != null ? $"moved to {aside}" : "left where it is") + "; the level plays without it");
        AddNotice($"The ghost of {mode.Title} level {level} was damaged, so the level plays without it." + (aside != null ? $" It is kept as {GhostFolder}/{aside}." : ""));
        return null;
    }

    // ---------------------------------------------------------------- notices

    void AddNotice(string text)
    {
        if (!notices.Contains(text)) notices.Add(text);
    }

    /// <summary>What the player should be told about the records and ghosts (damage set aside), once; null when all is well.</summary>
    public string? TakeNotice()
    {
        var texts = new List<string>();
        if (store.TakeNotice() is { } fromStore) texts.Add(fromStore);
        texts.AddRange(notices);
        notices.Clear();
        return texts.Count == 0 ? null : string.Join(" ", texts);
    }
}
