using System.Numerics;

namespace Snowline.Game;

/// <summary>A wilderness level: what lives in it. Its objectives are met in the order listed.</summary>
public sealed record WildLevelRow : LevelRow
{
    public IReadOnlyList<WildernessMap.Rabbit> Rabbits { get; init; } = [];
    public IReadOnlyList<Vector3> Bears { get; init; } = [];
    public IReadOnlyList<Vector3> Spots { get; init; } = [];
    /// <summary>How close the wolf may come before a bear gives chase.</summary>
    public float BearRange { get; init; } = 32f;
}
