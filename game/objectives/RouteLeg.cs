using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>The line to an objective: when the objective opens, the level's route line becomes this one.</summary>
public sealed class RouteLeg : Component
{
    public LevelRoute route = null!;
    public RouteLine line = null!;

    protected override void OnEnable() => route.line = line;
}
