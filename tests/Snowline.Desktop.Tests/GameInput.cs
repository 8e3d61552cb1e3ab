using System.Runtime.CompilerServices;
using Snowline.Game;

namespace Snowline.Desktop.Tests;

static class GameInput
{
    // Before any test makes a world, as the desktop registers the game's input modes before it reads a setting.
    [ModuleInitializer]
    internal static void Register() => GameInputModes.Register();
}
