namespace Snowline.Engine;

/// <summary>
/// The input modes a game has registered, in the order its settings show them. The first is the
/// one each scene starts in. Registration is for the whole process, as the game's tables are.
/// </summary>
public static class InputModes
{
    static readonly List<InputMode> registered = [];

    public static IReadOnlyList<InputMode> All
    {
        get { lock (registered) return [.. registered]; }
    }

    /// <summary>The mode every scene starts in: the first registered, or <see cref="InputMode.None"/>.</summary>
    public static InputMode Default
    {
        get { lock (registered) return registered.Count > 0 ? registered[0] : InputMode.None; }
    }

    /// <summary>Registers a mode; registering the same mode again does nothing, another of the same name is refused.</summary>
    public static void Register(InputMode mode)
    {
        lock (registered)
        {
            var same = registered.Find(m => m.Name == mode.Name);
            if (same == mode) return;
            if (same != null) throw new ArgumentException($"an input mode named '{mode.Name}' is already registered", nameof(mode));
            registered.Add(mode);
        }
    }

    /// <summary>Registers a mode for as long as the result is not disposed (tests add modes of their own).</summary>
    public static IDisposable Add(InputMode mode)
    {
        Register(mode);
        return new Removal(mode);
    }

    public static InputMode? Find(string? name)
    {
        lock (registered) return registered.Find(m => m.Name == name);
    }

    sealed class Removal(InputMode mode) : IDisposable
    {
        public void Dispose()
        {
            lock (registered) registered.Remove(mode);
        }
    }
}
