using System.Globalization;

namespace Snowline.Desktop.Tests;

/// <summary>The recorded input files under tests/fixtures, and a headless run of the game fed one of them.</summary>
static class ReplayFixtures
{
    public static string PathOf(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"fixture {name} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>A level played headless from a fixture for at most <paramref name="seconds"/>; what the run printed (it must exit 0).</summary>
    public static string Play(string scene, int level, string fixture, int seconds, params string[] more)
    {
        using var dir = new TempDir();
        var (exit, stdout, _) = CommandLineTests.RunProgram(["--headless", "--scene", scene, "--level", level.ToString(CultureInfo.InvariantCulture),
            "--replay", PathOf(fixture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path, .. more]);
        Assert.Equal(0, exit);
        return stdout;
    }
}
