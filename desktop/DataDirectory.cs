namespace Snowline.Desktop;

/// <summary>Where preferences, logs and other files of the player live.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The folder to use: the explicit one, else <c>$XDG_DATA_HOME/snowline</c> (only an absolute
    /// XDG_DATA_HOME counts, as the XDG rules say), else <c>~/.local/share/snowline</c>.
    /// </summary>
    public static string Choose(string? explicitDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(explicitDir)) return Path.GetFullPath(explicitDir);
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "snowline");
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new IOException("no home folder to keep the game's data in; give --data-dir DIR");
        return Path.Combine(home, ".local", "share", "snowline");
    }

    /// <summary>
    /// Chooses the folder and creates it when missing. The logs folder is the log's own affair:
    /// something else in its place costs this run its log file, not the game.
    /// </summary>
    public static string Prepare(string? explicitDir)
    {
        string dir = Choose(explicitDir, Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
