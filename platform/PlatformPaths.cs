namespace Snowline.Platform;

/// <summary>
/// Where the platform layers keep their files (analytics event files, the SDK settings and
/// remote-configuration files, the consent module's stored answer). The host sets it at start;
/// null keeps everything in memory, which is what tests want.
/// </summary>
public static class PlatformPaths
{
    static volatile string? dataDirectory;

    public static string? DataDirectory
    {
        get => dataDirectory;
        set => dataDirectory = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>A file of the data directory, or null when there is none.</summary>
    public static string? File(string name) => DataDirectory is { } dir ? Path.Combine(dir, name) : null;
}
