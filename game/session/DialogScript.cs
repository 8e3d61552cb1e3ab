using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The mission dialog. (Skeleton: behaviour lands with the level session work.)</summary>
public sealed class DialogScript : Component
{
}
