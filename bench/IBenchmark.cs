namespace Snowline.Bench;

/// <summary>A benchmark: measures ours and its baseline in one run and prints its figure as the last line.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }
    int Run(string[] args);
}
