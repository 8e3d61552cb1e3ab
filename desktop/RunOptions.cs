namespace Snowline.Desktop;

/// <summary>What a run was asked to do, after the command line has been read and checked.</summary>
public sealed record RunOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public double? Seconds { get; init; }
    public bool Headless { get; init; }
    public string? Screenshot { get; init; }
    public double? ScreenshotAt { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool SizeGiven { get; init; }
    public string? DataDir { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>For the benchmarks: the levels lay this many times their snow pieces and trees.</summary>
    public int Density { get; init; } = 1;
    /// <summary>Draw the game's icon into this folder and exit.</summary>
    public string? WriteIcons { get; init; }
    /// <summary>The simulated SDKs' options (offline, no fill, consent, remote values …), each as <c>--name</c> or <c>--name=value</c>.</summary>
    public IReadOnlyList<string> SdkArguments { get; init; } = [];
}
