/*
 * Finds the scene builders by reflection once and keeps them sorted by name; Register then hands
 * them to a SceneLoader, followed by the scenes that GameModes adds.
 */
using System.Reflection;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The game's scenes: every builder marked with <see cref="SceneAttribute"/> in this assembly.</summary>
public static class GameScenes
{
    public static IReadOnlyList<(string Name, Action<World> Build)> All { get; } = Discover();

    static List<(string, Action<World>)> Discover()
    {
        var found = new List<(string, Action<World>)>();
        foreach (var type in typeof(GameScenes).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var attribute = method.GetCustomAttribute<SceneAttribute>();
            if (attribute == null) continue;
            // CreateDelegate throws on a marked method that does not take a World and return void,
            // so one wrong signature stops the whole discovery.
            found.Add((attribute.Name, method.CreateDelegate<Action<World>>()));
        }
        return found.OrderBy(s => s.Item1, StringComparer.Ordinal).ToList();
    }

    public static void Register(SceneLoader scenes)
    {
        foreach (var (name, build) in All) scenes.Add(name, build);
        foreach (var (name, build) in GameModes.AddedScenes) scenes.Add(name, build);
    }
}
