using System.Numerics;
using Raylib_cs;
using Snowline.Desktop.Rendering;
using Snowline.Engine;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Desktop.Hosting;

/// <summary>F3: frames per second, frame time and what the scene holds.</summary>
public sealed class Overlay
{
    readonly double[] times = new double[60];
    int next, count;

    public bool Visible { get; set; }

    /// <summary>The frame rate alone, small at the right edge below the level's top-right buttons (the "show frame rate" setting).</summary>
    public static void DrawFrameRate(Fonts fonts, World world)
    {
        string text = $"{Raylib.GetFPS()} fps";
        const float px = 16f;
        int left = Math.Max(0, world.ScreenWidth - 84);
        int top = (int)(180 * Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight));
        Raylib.DrawRectangle(left, top, 78, 24, new Raylib_cs.Color(0, 0, 0, 140));
        fonts.DrawText(text, new Vector2(left + 8, top + 4), px, new EngineColor(0.85f, 1f, 0.85f), TextAlign.Left);
    }

    public void Draw(Fonts fonts, World world, RenderStats stats, double lastFrameSeconds)
    {
        times[next] = lastFrameSeconds;
        next = (next + 1) % times.Length;
        count = Math.Min(count + 1, times.Length);
        if (!Visible) return;
        double average = 0;
        for (int i = 0; i < count; i++) average += times[i];
        average /= Math.Max(1, count);
        string[] lines =
        [
            $"{Raylib.GetFPS()} fps   {average * 1000:0.0} ms a frame",
            $"objects {world.ObjectCount}   drawn {stats.Objects - stats.Culled - stats.Hidden}   culled {stats.Culled}   hidden {stats.Hidden}",
            $"draw calls {stats.DrawCalls}   cells {stats.Cells}   particles {stats.Particles}",
            $"scene {world.Scenes.ActiveScene}   {world.ScreenWidth}x{world.ScreenHeight}",
        ];
        // At the left edge, just above the bottom corner's controls (320 reference units up): the
        // top corners hold the pause, wheel, back and ad-close buttons, the middle the play.
        const float px = 16f;
        int width = 440, height = (int)(lines.Length * px * 1.3f + 14);
        float scale = Snowline.Engine.Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight);
        int top = Math.Max(8, (int)(world.ScreenHeight - 320f * scale) - height - 8);
        Raylib.DrawRectangle(8, top, width, height, new Raylib_cs.Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            fonts.DrawText(lines[i], new Vector2(16, top + 7 + i * px * 1.3f), px, new EngineColor(0.85f, 1f, 0.85f), TextAlign.Left);
    }
}
