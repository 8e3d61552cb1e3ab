namespace Snowline.Engine;

/// <summary>
/// The catalog of scenes by name and the loading of one at the next frame boundary. A scene is
/// built by a function from code; loading destroys everything not marked to survive first.
/// </summary>
public sealed class SceneLoader
{
    readonly World world;
    readonly Dictionary<string, Action<World>> catalog = new(StringComparer.Ordinal);
    readonly List<Action> runOnLoad = new();
    string? pending;
    bool firstSceneLoaded;

    internal SceneLoader(World world) { this.world = world; }

    /// <summary>The name of the scene that is loaded now ("" before the first).</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Game seconds (scaled) at which the active scene was built.</summary>
    public float ActiveSceneStartTime { get; private set; }

    /// <summary>Raised after a scene is built, with the previous and the new scene's names.</summary>
    public event Action<string, string>? ActiveSceneChanged;

    public IReadOnlyCollection<string> Names => catalog.Keys;
    public bool Contains(string name) => catalog.ContainsKey(name);
    public string? Pending => pending;

    public void Add(string name, Action<World> build) => catalog[name] = build;

    /// <summary>Registers an operation that runs once, right after the first scene has loaded.</summary>
    public void RunAfterFirstLoad(Action hook)
    {
        if (firstSceneLoaded) hook();
        else runOnLoad.Add(hook);
    }

    /// <summary>Asks for the scene to be loaded at the next frame boundary; an unknown name changes nothing.</summary>
    public bool Load(string name)
    {
        if (!catalog.ContainsKey(name))
        {
            Log.Error($"scene not found: {name}");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Loads the scene now, outside the frame (hosts and tests set up their first scene with it).</summary>
    public void LoadNow(string name)
    {
        if (Load(name)) LoadPendingScene();
    }

    internal void LoadPendingScene()
    {
        if (pending == null) return;
        string name = pending;
        pending = null;
        string previous = ActiveScene;
        world.DestroySceneObjects();
        ActiveScene = name;
        ActiveSceneStartTime = world.Clock.Time;
        Log.Info($"scene: {name}");
        world.Input.Mode = InputModes.Default;
        catalog[name](world);
        world.FlushCreation();
        ActiveSceneChanged?.Invoke(previous, name);
        if (!firstSceneLoaded)
        {
            firstSceneLoaded = true;
            foreach (var hook in runOnLoad) hook();
            runOnLoad.Clear();
        }
    }
}
