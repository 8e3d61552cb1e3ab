namespace Snowline.Engine;

/// <summary>
/// The build's facts for an About card: its version, where the player's data is kept, a way to
/// open that folder, and one line for each piece of third-party software it carries.
/// </summary>
public sealed record AboutInfo
{
    public string Version { get; init; } = "";
    public string? DataFolder { get; init; }
    public Func<string, bool>? FolderOpener { get; init; }
    public IReadOnlyList<string> Notices { get; init; } = [];
}
