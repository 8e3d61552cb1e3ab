using Snowline.Engine;

namespace Snowline.Game;

/// <summary>What level content is built into: the GamePlay scene's registry, level setup, level groups and start points.</summary>
public sealed record LevelBuild(World World, GamePlayManager Gpm, LevelManager LevelManager, GameObject[] Groups, GameObject[] StartPoints)
{
    /// <summary>The group of level <paramref name="level"/> (1–10); it is switched on only when that level is set up.</summary>
    public GameObject Group(int level) => Groups[level - 1];
    public GameObject StartPoint(int level) => StartPoints[level - 1];
    /// <summary>The level about to be played (already set when the scene is built).</summary>
    public int ActiveLevel => GameConstants.activeLevel;
}
