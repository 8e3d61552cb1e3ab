using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Scenes;

/// <summary>
/// The game's icon: the plough tractor three-quarters from the front on a patch of snow under a
/// winter sky, framed to fill a square window (the desktop draws it at each icon size).
/// </summary>
public static class IconScene
{
    [Scene("Icon")]
    static void Build(World world)
    {
        Builders.Sun(world, 1.15f, Color.Hex("#8c9bb0"));
        Builders.SnowGround(world, null, "Ground", Vector3.Zero, new Vector2(60f, 60f));
        var tractor = MenuKit.Tractor(world, "Tractor", null);
        tractor.Transform.EulerAngles = new Vector3(0, 25f, 0);
        // Framed from a little above the bonnet so the blade, the cab and the beacon all show.
        var camera = MenuKit.Camera(world, "MainCamera", new Vector3(-3.6f, 3.4f, 6.6f), new Vector3(0f, 1.1f, 0.7f), 40f);
        camera.Background = Color.Hex("#7fa8d6");
        camera.FogStart = 60f;
        camera.FogEnd = 200f;
    }
}
