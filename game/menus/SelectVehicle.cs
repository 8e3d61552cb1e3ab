using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Shows the large car's object for vehicle 1 and the small car's for anything else, once at start.</summary>
public sealed class SelectVehicle : Component
{
    public GameObject largeCar = null!;
    public GameObject smallCar = null!;

    protected override void Start()
    {
        bool large = GameConstants.activeCharacter == 1;
        largeCar.SetActive(large);
        smallCar.SetActive(!large);
    }
}
