namespace Snowline.Desktop;

/// <summary>The outcome of reading the command line: options, or an error message for the usage text.</summary>
public sealed record ParseResult(RunOptions? Options, string? Error)
{
    public bool Ok => Options != null;
}
