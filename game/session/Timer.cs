using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The level's countdown. (Skeleton: behaviour lands with the level session work.)</summary>
public sealed class Timer : Component
{
    public bool stop;
}
