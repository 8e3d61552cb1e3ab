using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The car the player picked in the menus, parked at the kerb just ahead of the level's start, so
/// the choice shows in play although every level drives its own vehicle. Decoration only: no
/// collider, and nothing when no car was ever picked.
/// </summary>
public sealed class ChosenCar : Component
{
    public LevelManager levelManager = null!;
    public GameObject saloon = null!;
    public GameObject coupe = null!;
    /// <summary>Where the car stands from the start point: to the right of the road, ahead.</summary>
    public Vector3 offset = new(TownMap.RoadWidth / 2f + 1.6f, 0f, 12f);

    /// <summary>The car on show this level (null: none).</summary>
    public GameObject? Parked { get; private set; }

    protected override void Start()
    {
        saloon.SetActive(false);
        coupe.SetActive(false);
        int level = GameConstants.activeLevel;
        if (level < 1 || level > levelManager.startingPoints.Length) return;
        Parked = PlayerPrefs.GetInt(VehicleSelection.ChosenCarKey, 0) switch
        {
            1 => saloon,
            2 => coupe,
            _ => null,
        };
        if (Parked == null) return;
        var start = levelManager.startingPoints[level - 1].Transform;
        Parked.Transform.Position = start.Position + Vector3.Transform(offset, start.Rotation) with { Y = start.Position.Y };
        Parked.Transform.Rotation = start.Rotation;
        Parked.SetActive(true);
    }
}
