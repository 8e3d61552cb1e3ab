using System.Numerics;
using Raylib_cs;
using Snowline.Engine;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// The UI's TrueType text: DejaVu Sans (regular and bold) rasterised at a few sizes with bilinear
/// filtering; each draw picks the nearest size at or above the one asked for, so text is
/// scaled down, never blurred up. Without the font files raylib's own font stands in.
/// </summary>
public sealed class Fonts : IDisposable
{
    /// <summary>Nothing is drawn smaller than this (readable at 1280×720).</summary>
    public const float MinimumPixels = 12f;

    static readonly int[] Sizes = [16, 24, 34, 48, 72, 104];
    static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    ];

    readonly List<(int Size, Font Font)> regular = new(), bold = new();
    readonly Font fallback;

    public Fonts()
    {
        fallback = Raylib.GetFontDefault();
        int[] codepoints = Codepoints();
        Load(regular, Find("DejaVuSans.ttf"), codepoints);
        Load(bold, Find("DejaVuSans-Bold.ttf"), codepoints);
        if (bold.Count == 0) bold.AddRange(regular);
        if (regular.Count == 0) Log.Info("fonts: DejaVu Sans not found, using the built-in font");
    }

    public bool HasTrueType => regular.Count > 0;

    static string? Find(string file)
    {
        foreach (var folder in Folders)
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2212, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605]);
        return list.ToArray();
    }

    static void Load(List<(int, Font)> into, string? path, int[] codepoints)
    {
        if (path == null) return;
        foreach (int size in Sizes)
        {
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            into.Add((size, font));
        }
    }

    Font Pick(float pixels, bool isBold)
    {
        var list = isBold ? bold : regular;
        if (list.Count == 0) return fallback;
        foreach (var (size, font) in list) if (size >= pixels * 0.95f) return font;
        return list[^1].Font;
    }

    static float Spacing(float pixels) => pixels / 40f;

    public Vector2 Measure(string text, float pixels, bool isBold = false)
    {
        pixels = MathF.Max(pixels, MinimumPixels);
        return Raylib.MeasureTextEx(Pick(pixels, isBold), text, pixels, Spacing(pixels));
    }

    /// <summary>Draws one line; <paramref name="at"/> is the left, centre or right point of its top (or middle) edge.</summary>
    public void DrawText(string text, Vector2 at, float pixels, EngineColor color, TextAlign align, bool bold = false,
        bool shadow = false, bool centerVertically = false)
    {
        pixels = MathF.Max(pixels, MinimumPixels);
        var font = Pick(pixels, bold);
        Vector2 size = Raylib.MeasureTextEx(font, text, pixels, Spacing(pixels));
        float x = align switch { TextAlign.Center => at.X - size.X / 2, TextAlign.Right => at.X - size.X, _ => at.X };
        float y = centerVertically ? at.Y - size.Y / 2 : at.Y;
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (shadow)
        {
            float o = MathF.Max(1f, pixels / 18f);
            Raylib.DrawTextEx(font, text, pos + new Vector2(o, o), pixels, Spacing(pixels), new Raylib_cs.Color(0, 0, 0, (int)(160 * color.A)));
        }
        Raylib.DrawTextEx(font, text, pos, pixels, Spacing(pixels), SceneRenderer.ToRaylib(color));
    }

    /// <summary>Splits text into lines that fit a width (words kept whole; explicit newlines honoured).</summary>
    public List<string> Wrap(string text, float pixels, float width, bool isBold)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(attempt, pixels, isBold).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            lines.Add(line);
        }
        return lines;
    }

    public void Dispose()
    {
        foreach (var (_, f) in regular) Raylib.UnloadFont(f);
        foreach (var (_, f) in bold.Where(b => !regular.Contains(b))) Raylib.UnloadFont(f);
    }
}
