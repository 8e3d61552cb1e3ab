namespace Snowline.Bench;

/// <summary>
/// An SDK fault a soak run injects through the command line, with the error lines that fault is
/// expected to produce. Any other error line counts as a fault of the game. A text ending in
/// "…" allows every line that starts with the rest.
/// </summary>
public sealed record SoakFault(string Name, string[] Arguments, string[] Allowed)
{
    public bool Allows(string error)
        => Allowed.Any(a => a.EndsWith('…') ? error.StartsWith(a[..^1], StringComparison.Ordinal) : error == a);
}
