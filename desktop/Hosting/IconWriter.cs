using Raylib_cs;
using Snowline.Engine;

namespace Snowline.Desktop.Hosting;

/// <summary>
/// Draws the game's icon with the game itself: the "Icon" scene in a square window, one picture,
/// cut to a rounded square and scaled to the sizes a desktop asks for, plus a Windows .ico of them.
/// The repo keeps the result in desktop/Assets/icons, so a build needs no display.
/// </summary>
public static class IconWriter
{
    public static readonly int[] Sizes = [48, 64, 128, 256, 512];

    public static string PngName(int size) => $"snowline-{size}.png";

    public static int Write(string folder, TextWriter stdout, TextWriter stderr)
    {
        string scratch = Path.Combine(Path.GetTempPath(), $"snowline-icon-{Environment.ProcessId}");
        string shot = Path.Combine(scratch, "shot.png");
        try
        {
            Directory.CreateDirectory(folder);
            var options = new RunOptions
            {
                Scene = "Icon", Width = 512, Height = 512, SizeGiven = true,
                Screenshot = shot, ScreenshotAt = 0.3, Seconds = 0.4, DataDir = Path.Combine(scratch, "data"),
            };
            string dataDir = DataDirectory.Prepare(options.DataDir);
            int code = Program.WithLogs(dataDir, TextWriter.Null, stderr, () => WindowedRunner.Run(options, dataDir, null));
            if (code != 0 || !File.Exists(shot))
            {
                stderr.WriteLine("snowline: the icon could not be drawn");
                return code != 0 ? code : 1;
            }
            var pngs = new List<(int Size, byte[] Png)>();
            foreach (int size in Sizes)
            {
                string path = Path.Combine(folder, PngName(size));
                var image = Raylib.LoadImage(shot);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                if (size != image.Width) Raylib.ImageResize(ref image, size, size);
                RoundCorners(image);
                bool ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                if (!ok)
                {
                    stderr.WriteLine("snowline: cannot write " + path);
                    return 1;
                }
                pngs.Add((size, File.ReadAllBytes(path)));
                stdout.WriteLine(path);
            }
            string ico = Path.Combine(folder, "snowline.ico");
            File.WriteAllBytes(ico, Ico(pngs.Where(p => p.Size <= 256).ToList()));
            stdout.WriteLine(ico);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("snowline: cannot write the icons: " + e.Message);
            return 1;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Clears the pixels outside a square with corners rounded by a fifth of its side, with a one-pixel soft edge.</summary>
    static unsafe void RoundCorners(Raylib_cs.Image image)
    {
        int n = image.Width;
        float r = n * 0.2f;
        byte* pixels = (byte*)image.Data;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float cx = Math.Clamp(x + 0.5f, r, n - r), cy = Math.Clamp(y + 0.5f, r, n - r);
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float outside = MathF.Sqrt(dx * dx + dy * dy) - r + 0.5f;
            if (outside <= 0f) continue;
            byte* a = pixels + (y * n + x) * 4 + 3;
            *a = (byte)(*a * Math.Max(0f, 1f - outside));
        }
    }

    /// <summary>An .ico holding each picture as PNG (as Windows reads since Vista); 256 is written as 0.</summary>
    static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits a pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Gives the window the shipped icon (macOS shows the application's own and has no window icons).</summary>
    public static void ApplyToWindow()
    {
        if (OperatingSystem.IsMacOS()) return;
        string path = Path.Combine(AppContext.BaseDirectory, "icons", PngName(128));
        if (!File.Exists(path))
        {
            Log.Info("window: no icon beside the executable");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
