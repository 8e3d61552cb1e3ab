using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The Settings scene, from the main menu: the settings panel over the town square; closing it goes back.</summary>
public static class SettingsScene
{
    public const string SceneName = "Settings";

    [Scene(SceneName)]
    static void Build(World world)
    {
        MainMenuScene.Town(world);
        MenuKit.Music(world);
        var canvas = Builders.Canvas(world).Transform;
        var panel = SettingsPanel.Build(world, canvas);
        panel.closed = () => SceneManager.LoadScene("MainMenu");
    }
}
