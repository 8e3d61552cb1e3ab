using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The content of the levels (snow, markers, destinations, traffic), laid along the routes of
/// <see cref="TownMap.Levels"/>. The GamePlay scene calls <see cref="Build"/> once it has built the
/// town, the vehicles, the UI and the empty level groups; the level content implements
/// <see cref="Fill"/> in its own file. Groups that stay empty simply show the bare town.
/// </summary>
public static partial class LevelContent
{
    static partial void Fill(LevelBuild build);

    internal static void Build(LevelBuild build) => Fill(build);
}
