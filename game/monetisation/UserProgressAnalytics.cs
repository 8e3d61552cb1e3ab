using Snowline.Engine;
using Snowline.Platform.Analytics;

namespace Snowline.Game;

/// <summary>Reports every change of the active scene, after the first, as a screen view.</summary>
public static class UserProgressAnalytics
{
    /// <summary>Runs once, after the first scene has loaded (the engine's run-on-load hook).</summary>
    public static void Init() => World.Current.Scenes.ActiveSceneChanged += OnActiveSceneChanged;

    public static void OnActiveSceneChanged(string current, string next) => Send(next);

    public static void Send(string progress)
        => AppAnalytics.LogEvent(AppAnalytics.EventScreenView,
            new Parameter(AppAnalytics.ParameterScreenClass, "game.scene"),
            new Parameter(AppAnalytics.ParameterScreenName, progress));
}
