using System.Runtime.CompilerServices;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>The input mode the engine's and the platform's tests drive with: the driving keys a game gives its players (WASD and the arrows, Space, P, Esc).</summary>
static class TestInputModes
{
    public static readonly InputMode Driving = new("Driving", "Driving",
    [
        new(InputAction.SteerLeft, "Steer left", Key.A, Key.Left, PadButton.DpadLeft),
        new(InputAction.SteerRight, "Steer right", Key.D, Key.Right, PadButton.DpadRight),
        new(InputAction.Throttle, "Throttle", Key.W, Key.Up, PadButton.DpadUp),
        new(InputAction.Brake, "Brake and reverse", Key.S, Key.Down, PadButton.DpadDown),
        new(InputAction.Handbrake, "Handbrake", Key.Space, Key.None, PadButton.X),
        new(InputAction.Pause, "Pause", Key.P, Key.None, PadButton.Start),
        new(InputAction.Back, "Back", Key.Escape, Key.None, PadButton.B),
    ]);

    // Before any test makes a world, as a game registers its modes before its first scene.
    [ModuleInitializer]
    internal static void Register() => InputModes.Register(Driving);
}
