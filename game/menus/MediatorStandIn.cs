using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Stands in for the ad mediator's start-up until the monetisation services arrive: it gives the
/// loading screen the verdict that a start without network gives, so the game moves on to the
/// main menu.
/// </summary>
public sealed class MediatorStandIn : Component
{
    /// <summary>Adds the start-up services' object to the loading scene.</summary>
    public static GameObject Build(World world)
    {
        var services = new GameObject(world, "StartupServices");
        services.AddComponent<MediatorStandIn>();
        return services;
    }

    protected override void Start() => World.FindObjectOfType<Loading>()?.StartWithoutOpenAd();
}
