using System.Numerics;
using Raylib_cs;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// A frame of the UI drawn over nothing into a texture of the screen's size, its colours already
/// weighed by their coverage, so that it lays over anything as the calls themselves would have
/// drawn there; it is laid over the screen in the rectangles that the calls paint, no more.
/// </summary>
internal sealed class UILayer : IDisposable
{
    const int Tile = 8;

    RenderTexture2D texture;
    readonly List<(int Op, Rectangle Box)> boxes = new();
    readonly List<Rectangle> painted = new();
    bool[] tiles = [];
    int[] runStart = [], runEnd = [], openAt = [];

    /// <summary>The pixels that laying the layer over the screen covers.</summary>
    public double PaintedArea { get; private set; }

    public bool Fits(int width, int height) => texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height;

    /// <summary>
    /// Finds where <paramref name="ops"/> paint, in whole tiles merged into rectangles. Where the
    /// screen is already painted (<paramref name="beneath"/>) in the colour that a card (a box all but
    /// opaque) fills it with, the card alone changes nothing and is not laid over.
    /// </summary>
    public void Plan(UIDrawList ops, Fonts fonts, int width, int height, IReadOnlyList<(Engine.Rect Rect, Engine.Color Color)> beneath)
    {
        boxes.Clear();
        ops.Boxes(fonts, boxes);
        int columns = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        if (tiles.Length < columns * rows) tiles = new bool[columns * rows];
        Array.Clear(tiles, 0, columns * rows);
        foreach (var (op, b) in boxes)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(b.X / Tile)), x1 = Math.Min(columns, (int)MathF.Ceiling((b.X + b.Width) / Tile));
            int y0 = Math.Max(0, (int)MathF.Floor(b.Y / Tile)), y1 = Math.Min(rows, (int)MathF.Ceiling((b.Y + b.Height) / Tile));
            bool card = ops.Fills(op, out var color) && color.A >= CardAlpha;
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (!card || !Painted(x, y, color, beneath)) tiles[y * columns + x] = true;
        }
        Merge(columns, rows, width, height);
        PaintedArea = 0;
        foreach (var r in painted) PaintedArea += r.Width * r.Height;
    }

    /// <summary>A card at least this opaque (of 255) over its own colour shows that colour, to the last step.</summary>
    const int CardAlpha = 248;

    // Whether the tile lies wholly in a part of the screen painted the colour given (a pixel short of its edges, to be safe).
    static bool Painted(int x, int y, Color color, IReadOnlyList<(Engine.Rect Rect, Engine.Color Color)> beneath)
    {
        foreach (var (r, c) in beneath)
        {
            var p = SceneRenderer.ToRaylib(c);
            if (Math.Abs(p.R - color.R) > 1 || Math.Abs(p.G - color.G) > 1 || Math.Abs(p.B - color.B) > 1) continue;
            if (x * Tile >= r.X + 1 && y * Tile >= r.Y + 1 && (x + 1) * Tile <= r.XMax - 1 && (y + 1) * Tile <= r.YMax - 1) return true;
        }
        return false;
    }

    // Each row's runs of painted tiles; a run the row above had too grows that rectangle downwards.
    void Merge(int columns, int rows, int width, int height)
    {
        painted.Clear();
        if (openAt.Length < columns)
        {
            runStart = new int[columns];
            runEnd = new int[columns];
            openAt = new int[columns];
        }
        // openAt[x]: the painted rectangle whose run starts at tile column x in the row above, or -1.
        Array.Fill(openAt, -1, 0, columns);
        for (int y = 0; y < rows; y++)
        {
            int runs = 0;
            for (int x = 0; x < columns; x++)
            {
                if (!tiles[y * columns + x]) continue;
                int start = x;
                while (x < columns && tiles[y * columns + x]) x++;
                (runStart[runs], runEnd[runs]) = (start, x);
                runs++;
            }
            float top = y * Tile, bottom = MathF.Min(height, (y + 1) * Tile);
            for (int i = 0; i < runs; i++)
            {
                float left = runStart[i] * Tile, right = MathF.Min(width, runEnd[i] * Tile);
                int open = openAt[runStart[i]];
                if (open >= 0 && painted[open].X == left && painted[open].X + painted[open].Width == right && painted[open].Y + painted[open].Height == top)
                    painted[open] = painted[open] with { Height = bottom - painted[open].Y };
                else
                {
                    painted.Add(new Rectangle(left, top, right - left, bottom - top));
                    openAt[runStart[i]] = painted.Count - 1;
                }
            }
            // A column where no run starts in this row closes what was open there.
            for (int x = 0, i = 0; x < columns; x++)
            {
                while (i < runs && runStart[i] < x) i++;
                if (i >= runs || runStart[i] != x) openAt[x] = -1;
            }
        }
    }

    /// <summary>Draws <paramref name="ops"/> into the layer, which is made to the screen's size first if it is not.</summary>
    public void Fill(UIDrawList ops, Fonts fonts, int width, int height)
    {
        if (!Fits(width, height))
        {
            if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colours blend as on the screen while coverage adds up: the layer holds colour × coverage,
        // and lays over anything as "what was there times one minus the coverage, plus the colour".
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        ops.Play(fonts);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Lays the layer over the screen where it was planned to paint.</summary>
    public void Show()
    {
        int height = texture.Texture.Height;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in painted)
            // A render texture is stored bottom up: its rows are read from the far end, flipped.
            Raylib.DrawTextureRec(texture.Texture, new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height), new Vector2(r.X, r.Y), Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = default;
    }
}
