using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Snowline.Engine;

namespace Snowline.Desktop.Input;

/// <summary>
/// Writes what the devices change, as the script format. Axis values that on-screen controls
/// write are left out: the replayed pointer presses those controls again.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    readonly TextWriter writer;
    readonly World world;
    readonly Func<double> now;

    public InputRecorder(TextWriter writer, World world, double frameTime, Func<double> now)
    {
        this.writer = writer;
        this.world = world;
        this.now = now;
        writer.WriteLine("{\"frame_time\": " + frameTime.ToString("R", CultureInfo.InvariantCulture) + "}");
        // The keys this run is played with, so the replay reads the same keys as the same actions,
        // and the settings that change what the game does (the on-screen controls, the camera).
        var s = world.Settings;
        writer.WriteLine("{\"bindings\": " + world.Input.Bindings.ToJson()
            + $", \"onScreenControls\": \"{s.OnScreenControls.ToString().ToLowerInvariant()}\", \"cameraDistance\": \"{s.CameraDistance.ToString().ToLowerInvariant()}\"}}");
        world.Input.Changed += OnChanged;
    }

    /// <summary>Sources whose axis values a device writes, and so the recorder keeps.</summary>
    public static bool IsDeviceSource(string? source) => source is "device" or InputMapping.GamepadSource;

    /// <summary>The source a replayed axis is written under, so that it lands where the device wrote it.</summary>
    public static string ReplaySourceFor(string axis) => InputMapping.GamepadSource;

    void OnChanged(InputEvent e)
    {
        string t = Fmt(now());
        string? line = e.Kind switch
        {
            InputEventKind.Key => $"{{\"t\": {t}, \"key\": \"{e.Key}\", \"down\": {Bool(e.Down)}}}",
            InputEventKind.Axis when IsDeviceSource(e.Source) =>
                $"{{\"t\": {t}, \"axis\": {JsonSerializer.Serialize(e.Axis)}, \"value\": {Fmt(e.Value)}}}",
            InputEventKind.PointerMove => $"{{\"t\": {t}, \"pointer\": {Point(e.Pointer)}}}",
            InputEventKind.PointerButton =>
                $"{{\"t\": {t}, \"pointer\": {Point(e.Pointer)}, \"button\": \"{e.Button.ToString().ToLowerInvariant()}\", \"down\": {Bool(e.Down)}}}",
            InputEventKind.Scroll => $"{{\"t\": {t}, \"scroll\": {Fmt(e.Value)}}}",
            InputEventKind.PadButton => $"{{\"t\": {t}, \"pad\": \"{e.Pad}\", \"down\": {Bool(e.Down)}}}",
            _ => null,
        };
        if (line != null) writer.WriteLine(line);
    }

    string Point(Vector2 screen)
    {
        if (screen.X < 0 || screen.Y < 0) return "[-1, -1]";
        var r = Reference(world, screen);
        return "[" + Fmt(r.X) + ", " + Fmt(r.Y) + "]";
    }

    /// <summary>A screen point in reference units, to the tenth the file keeps.</summary>
    public static Vector2 Reference(World world, Vector2 screen)
    {
        var r = world.UI.ToReference(screen);
        return new Vector2(MathF.Round(r.X, 1), MathF.Round(r.Y, 1));
    }

    /// <summary>
    /// The pointer a recording run hands the game: already at the file's precision, so that the
    /// replay, which turns the file's numbers back into pixels the same way, sees the very same value.
    /// </summary>
    public static Vector2 AsReplayed(World world, Vector2 screen)
        => screen.X < 0 || screen.Y < 0 ? new Vector2(-1, -1) : world.UI.FromReference(Reference(world, screen));

    static string Bool(bool b) => b ? "true" : "false";
    static string Fmt(double v) => v.ToString("0.0###", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        world.Input.Changed -= OnChanged;
        writer.Flush();
    }
}
