namespace Snowline.Engine;

/// <summary>Scene loading for components: the current world's scene loader.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => World.Current.Scenes.Load(name);
    public static string ActiveSceneName => World.Current.Scenes.ActiveScene;
}
