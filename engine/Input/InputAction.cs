namespace Snowline.Engine;

/// <summary>
/// What the player does, whatever key does it. Actions are known by name: the engine names those
/// it reads itself (the steering and throttle axes, the handbrake, pause and back) and a game
/// names the rest with <see cref="Named"/>. Two actions of the same name are the same action.
/// </summary>
public readonly record struct InputAction
{
    static readonly List<string> names = [];
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

    readonly int id;
    InputAction(int id) => this.id = id;

    /// <summary>The action's name as settings files and replays write it.</summary>
    public string Name => names[id];

    /// <summary>The action of that name, made on first use. A name is letters and digits, starting with a letter.</summary>
    public static InputAction Named(string name)
    {
        lock (names)
        {
            if (ids.TryGetValue(name, out int found)) return new(found);
            if (!IsName(name)) throw new ArgumentException($"'{name}' is not an action name: letters and digits, starting with a letter", nameof(name));
            ids[name] = names.Count;
            names.Add(name);
            return new(names.Count - 1);
        }
    }

    /// <summary>The action a file names, when one of that name exists.</summary>
    public static bool TryParse(string? name, out InputAction action)
    {
        lock (names)
        {
            if (name != null && ids.TryGetValue(name, out int id)) { action = new(id); return true; }
        }
        action = default;
        return false;
    }

    static bool IsName(string name)
    {
        if (string.IsNullOrEmpty(name) || !char.IsAsciiLetter(name[0])) return false;
        foreach (char c in name) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    public override string ToString() => Name;

    // The engine's own: the axes it makes ("Horizontal", "Vertical"), and what the UI and a session read.
    public static readonly InputAction SteerLeft = Named(nameof(SteerLeft));
    public static readonly InputAction SteerRight = Named(nameof(SteerRight));
    public static readonly InputAction Throttle = Named(nameof(Throttle));
    public static readonly InputAction Brake = Named(nameof(Brake));
    public static readonly InputAction Handbrake = Named(nameof(Handbrake));
    public static readonly InputAction Pause = Named(nameof(Pause));
    public static readonly InputAction Back = Named(nameof(Back));
}
