
namespace Snowline.Engine;

/// <summary>One row of a mode: an action, the words a player reads for it, its key, a second key and a pad button.</summary>
public sealed record Binding(InputAction Action, string Label, Key Key, Key AltKey, PadButton Button)
{
    public bool Uses(Key key) => key != Key.None && (Key == key || AltKey == key);
    public string KeysLabel => AltKey == Key.None ? KeyNames.Label(Key) : $"{KeyNames.Label(Key)} / {KeyNames.Label(AltKey)}";
}
