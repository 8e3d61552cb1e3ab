using System.Numerics;
using Raylib_cs;
using Snowline.Engine;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// The UI's TrueType text: DejaVu Sans (regular and bold), shipped beside the executable in
/// <c>fonts/</c> (the system's copy when that is missing), rasterised at a few sizes with bilinear
/// filtering; each draw picks the nearest size at or above the one asked for, so text is
/// scaled down, never blurred up. A size is rasterised the first time it is drawn, so start-up
/// pays only for the sheets the first screens use. Without the font files raylib's own font
/// stands in.
/// </summary>
public sealed class Fonts : IDisposable
{
    /// <summary>Nothing is drawn smaller than this (readable at 1280×720).</summary>
    public const float MinimumPixels = 12f;

    static readonly int[] Sizes = [16, 24, 34, 48, 72, 104];
    static readonly string[] Folders =
    [
        Path.Combine(AppContext.BaseDirectory, "fonts"),
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    ];

    readonly Face regular, bold;
    readonly Font fallback;

    public Fonts()
    {
        fallback = Raylib.GetFontDefault();
        string? regularPath = Find("DejaVuSans.ttf");
        regular = new Face(regularPath);
        bold = new Face(Find("DejaVuSans-Bold.ttf") ?? regularPath);
        if (regularPath == null) Log.Info("fonts: DejaVu Sans not found, using the built-in font");
    }

    public bool HasTrueType => regular.Path != null;

    /// <summary>The file the regular face is read from, or null with the built-in font.</summary>
    public string? RegularPath => regular.Path;

    /// <summary>How many size sheets have been rasterised so far (diagnostics and tests).</summary>
    public int LoadedSheets => regular.Loaded + bold.Loaded;

    static string? Find(string file)
    {
        foreach (var folder in Folders)
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    static readonly int[] Codepoints = MakeCodepoints();

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2212, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605]);
        return list.ToArray();
    }

    /// <summary>One typeface: its file and the sheets rasterised from it so far, by size.</summary>
    sealed class Face(string? path)
    {
        public readonly string? Path = path;
        readonly Font?[] sheets = new Font?[Sizes.Length];
        readonly bool[] failed = new bool[Sizes.Length];
        public int Loaded;

        public Font? At(int index)
        {
            if (Path == null || failed[index]) return null;
            if (sheets[index] is Font ready) return ready;
            var font = Raylib.LoadFontEx(Path, Sizes[index], Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
            {
                failed[index] = true;
                return null;
            }
            // No mipmaps: a sheet is never drawn at less than two thirds of its size (the next
            // smaller sheet takes over), which bilinear filtering handles, and building them for
            // the largest sheet took longer than everything else of the first frame.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            sheets[index] = font;
            Loaded++;
            return font;
        }

        public void Unload()
        {
            foreach (var f in sheets) if (f is Font font) Raylib.UnloadFont(font);
            Array.Clear(sheets);
        }
    }

    Font Pick(float pixels, bool isBold)
    {
        var face = isBold ? bold : regular;
        int first = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.95f) { first = i; break; }
        // The size asked for, else the next larger one that reads, else the largest that does.
        for (int i = first; i < Sizes.Length; i++) if (face.At(i) is Font f) return f;
        for (int i = first - 1; i >= 0; i--) if (face.At(i) is Font f) return f;
        return fallback;
    }

    static float Spacing(float pixels) => pixels / 40f;

    public Vector2 Measure(string text, float pixels, bool isBold = false)
    {
        pixels = MathF.Max(pixels, MinimumPixels);
        return Raylib.MeasureTextEx(Pick(pixels, isBold), text, pixels, Spacing(pixels));
    }

    /// <summary>
    /// Draws one line; <paramref name="at"/> is the left, centre or right point of its top (or
    /// middle) edge. Text and shadow are seen through <paramref name="veil"/> when one is given.
    /// </summary>
    public void DrawText(string text, Vector2 at, float pixels, EngineColor color, TextAlign align, bool bold = false,
        bool shadow = false, bool centerVertically = false, Veil veil = default)
    {
        var (font, pos, _) = Place(text, at, ref pixels, align, bold, centerVertically);
        if (shadow)
        {
            float o = ShadowOffset(pixels);
            Raylib.DrawTextEx(font, text, pos + new Vector2(o, o), pixels, Spacing(pixels), veil.Over(new Raylib_cs.Color(0, 0, 0, (int)(160 * color.A))));
        }
        Raylib.DrawTextEx(font, text, pos, pixels, Spacing(pixels), SceneRenderer.ToRaylib(veil.Over(color)));
    }

    static float ShadowOffset(float pixels) => MathF.Max(1f, pixels / 18f);

    (Font Font, Vector2 At, Vector2 Size) Place(string text, Vector2 at, ref float pixels, TextAlign align, bool bold, bool centerVertically)
    {
        pixels = MathF.Max(pixels, MinimumPixels);
        var font = Pick(pixels, bold);
        Vector2 size = Raylib.MeasureTextEx(font, text, pixels, Spacing(pixels));
        float x = align switch { TextAlign.Center => at.X - size.X / 2, TextAlign.Right => at.X - size.X, _ => at.X };
        float y = centerVertically ? at.Y - size.Y / 2 : at.Y;
        return (font, new Vector2(MathF.Round(x), MathF.Round(y)), size);
    }

    /// <summary>
    /// The box that <see cref="DrawText"/> with the same arguments paints in, shadow included,
    /// with room for the glyphs' edges.
    /// </summary>
    public Rectangle Box(string text, Vector2 at, float pixels, TextAlign align, bool bold = false, bool shadow = false, bool centerVertically = false)
    {
        var (_, pos, size) = Place(text, at, ref pixels, align, bold, centerVertically);
        float pad = 2f + pixels * 0.15f, reach = shadow ? ShadowOffset(pixels) : 0f;
        return new Rectangle(pos.X - pad, pos.Y - pad, size.X + reach + 2 * pad, size.Y + reach + 2 * pad);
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
        regular.Unload();
        bold.Unload();
    }
}
