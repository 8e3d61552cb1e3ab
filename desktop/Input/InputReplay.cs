using System.Numerics;
using Snowline.Engine;

namespace Snowline.Desktop.Input;

/// <summary>Feeds a script into a world's input model as the run's time passes.</summary>
public sealed class InputReplay
{
    readonly InputScript script;
    int next;

    public InputReplay(InputScript script) { this.script = script; }

    /// <summary>Gives the world the keys and the settings the recording was made with, before its first frame.</summary>
    public void ApplySettings(World world)
    {
        world.Input.Bindings.CopyFrom(script.Bindings ?? InputBindings.Defaults());
        world.Settings.SetOnScreenControls(script.OnScreenControls);
        world.Settings.SetCameraDistance(script.CameraDistance);
    }

    public bool Finished => next >= script.Events.Count;

    /// <summary>
    /// Applies every event due by the frame that starts at <paramref name="elapsed"/>. An event
    /// belongs to the frame whose start is nearest, so hand-written times need not be multiples
    /// of the frame time.
    /// </summary>
    public void Apply(World world, double elapsed, double frameTime)
    {
        var input = world.Input;
        while (next < script.Events.Count && script.Events[next].T <= elapsed + frameTime * 0.5)
        {
            var e = script.Events[next++];
            switch (e.Kind)
            {
                case InputEventKind.Key: input.SetKey(e.Key, e.Down); break;
                case InputEventKind.Axis: input.SetAxis(e.Axis!, e.Value, InputRecorder.ReplaySourceFor(e.Axis!)); break;
                case InputEventKind.PointerMove: input.SetPointer(ToScreen(world, e.Pointer)); break;
                case InputEventKind.PointerButton:
                    input.SetPointer(ToScreen(world, e.Pointer));
                    input.SetPointerButton(e.Button, e.Down);
                    break;
                case InputEventKind.Scroll: input.AddScroll(e.Value); break;
                case InputEventKind.PadButton: input.SetPadButton(e.Pad, e.Down); break;
            }
        }
    }

    static Vector2 ToScreen(World world, Vector2 reference)
        => reference.X < 0 || reference.Y < 0 ? new Vector2(-1, -1) : world.UI.FromReference(reference);
}
