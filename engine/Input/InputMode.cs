namespace Snowline.Engine;

/// <summary>
/// A set of actions with the keys they start with: whose actions the player's keys mean in a
/// scene (a vehicle, an animal, an aircraft). The game registers its modes with
/// <see cref="InputModes"/>; the settings show one tab a registered mode.
/// </summary>
public sealed class InputMode
{
    /// <param name="name">The mode's name in settings files: letters and digits.</param>
    /// <param name="label">What a player reads for it ("Driving").</param>
    /// <param name="defaults">Its rows, in the order the settings and the controls help show them; one row an action.</param>
    public InputMode(string name, string label, IReadOnlyList<Binding> defaults)
    {
        if (string.IsNullOrEmpty(name) || !char.IsAsciiLetter(name[0]) || !name.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException($"'{name}' is not a mode name: letters and digits, starting with a letter", nameof(name));
        var seen = new HashSet<InputAction>();
        foreach (var row in defaults)
            if (!seen.Add(row.Action)) throw new ArgumentException($"{name}: {row.Action} has two rows", nameof(defaults));
        Name = name;
        Label = label;
        Defaults = defaults;
    }

    public string Name { get; }
    public string Label { get; }
    public IReadOnlyList<Binding> Defaults { get; }

    /// <summary>A mode with no actions: what the input means before any mode is registered.</summary>
    public static InputMode None { get; } = new("None", "None", []);

    public override string ToString() => Name;
}
