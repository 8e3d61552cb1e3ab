using Snowline.Engine;

namespace Snowline.Game;

/// <summary>F1 opens the controls help (unless something else holds the input, such as a full-screen ad or the settings).</summary>
public sealed class ControlsHelpKey : Component
{
    public ControlsHelp help = null!;

    protected override void Update()
    {
        var input = World.Input;
        if (!help.IsShown && !input.Captured && input.RawKeyDown(Key.F1)) help.Show();
    }
}
