using System.Diagnostics;
using Snowline.Engine;
using Snowline.Platform.Ads;

namespace Snowline.Desktop.Hosting;

/// <summary>
/// The host's side of the application services: quitting ends the frame loop (and closes the
/// window), reachability is the simulated network's, links open in the user's browser through
/// xdg-open without a shell.
/// </summary>
public sealed class DesktopPlatform(bool canOpenBrowser) : IPlatform
{
    public bool QuitRequested { get; private set; }

    /// <summary>The simulated network of the SDK settings (<c>--offline</c>): the game never goes on the real one.</summary>
    public NetworkReachability Reachability => Sdk.Settings.Reachability;

    public void Quit() => QuitRequested = true;

    public bool OpenBrowser(Uri address)
    {
        if (!canOpenBrowser)
        {
            Log.Info("link: " + address.AbsoluteUri);
            return true;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // One argument, never parsed by a shell.
            start.ArgumentList.Add(address.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("could not open the browser: " + e.Message);
            return false;
        }
    }
}
