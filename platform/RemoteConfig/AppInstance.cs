namespace Snowline.Platform.RemoteConfig;

/// <summary>The app platform's default app, which the cloud services hang off.</summary>
public sealed class AppInstance
{
    internal AppInstance() { }
    public string Name => "[DEFAULT]";
}
