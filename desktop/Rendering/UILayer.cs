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
    readonly List<Rectangle> boxes = new();
    readonly List<Rectangle> painted = new();
    bool[] tiles = [];
    int[] runStart = [], runEnd = [], openAt = [];

    /// <summary>The pixels that laying the layer over the screen covers.</summary>
    public double PaintedArea { get; private set; }

    public bool Fits(int width, int height) => texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height;

    /// <summary>Finds where <paramref name="ops"/> paint, in whole tiles merged into rectangles.</summary>
    public void Plan(UIDrawList ops, Fonts fonts, int width, int height)
    {
        boxes.Clear();
        ops.Boxes(fonts, boxes);
        int columns = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        if (tiles.Length < columns * rows) tiles = new bool[columns * rows];
        Array.Clear(tiles, 0, columns * rows);
        foreach (var b in boxes)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(b.X / Tile)), x1 = Math.Min(columns, (int)MathF.Ceiling((b.X + b.Width) / Tile));
            int y0 = Math.Max(0, (int)MathF.Floor(b.Y / Tile)), y1 = Math.Min(rows, (int)MathF.Ceiling((b.Y + b.Height) / Tile));
            for (int y = y0; y < y1; y++) Array.Fill(tiles, true, y * columns + x0, Math.Max(0, x1 - x0));
        }
        Merge(columns, rows, width, height);
        PaintedArea = 0;
        foreach (var r in painted) PaintedArea += r.Width * r.Height;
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
