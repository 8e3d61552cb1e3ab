/*
 * Starts the built game as a separate process, has it save a picture of the Demo scene, and
 * inspects the file. The test is skipped where no display is set, as the game opens a real window.
 * It checks exit code, state hash and picture size, then counts coarse colours to catch a blank
 * picture.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Snowline.Desktop.Tests;

/// <summary>A test that needs a screen; skipped, saying why, when there is none.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run the tests under xvfb-run -a to include the window";
    }
}

public class ScreenshotTests
{
    [NeedsDisplayFact]
    public void The_built_game_writes_a_1280_by_720_picture_of_the_demo()
    {
        using var dir = new TempDir();
        string shot = Path.Combine(dir.Path, "shot.png");
        string game = Path.Combine(AppContext.BaseDirectory, "snowline.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The run lasts until 1.5 s, leaving half a second after the picture is taken at 1 s.
        foreach (var a in new[] { game, "--scene", "Demo", "--screenshot", shot, "--screenshot-at", "1", "--seconds", "1.5", "--data-dir", dir.Path })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. If they were left until after the wait, a
        // full pipe could block the game and the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");
        Assert.Contains("state-hash: ", stdout.Result);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colors = new HashSet<int>();
            unsafe
            {
                var pixels = Raylib.LoadImageColors(image);
                // Every eighth pixel each way gives 160 by 90 samples, enough to judge the
                // picture.
                for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = pixels[y * image.Width + x];
                    // Cuts each channel to 16 steps and packs them into one number, so slight
                    // shading does not count as a new colour: (255, 128, 0) becomes 15, 8, 0, or
                    // 3968.
                    colors.Add((c.R / 16) << 8 | (c.G / 16) << 4 | (c.B / 16));
                }
                Raylib.UnloadImageColors(pixels);
            }
            Assert.True(colors.Count >= 12, $"only {colors.Count} distinct colours: the picture looks blank");
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even when a check fails.
            Raylib.UnloadImage(image);
        }
    }
}
