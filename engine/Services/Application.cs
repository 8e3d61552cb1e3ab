/*
 * Forwards static calls to the current world's AppServices, holding no state itself.
 */
namespace Snowline.Engine;

/// <summary>The current world's application services, for components.</summary>
public static class Application
{
    /// <summary>
    /// Looked up on each use, so a change of World.Current takes effect at once.
    /// </summary>
    static AppServices App => World.Current.App;
    public static bool OpenURL(string address) => App.OpenUrl(address);
    public static void Quit() => App.Quit();
    public static NetworkReachability InternetReachability => App.InternetReachability;
    public static bool IsQuitting => App.IsQuitting;
    public static bool IsFocused => App.IsFocused;
}
