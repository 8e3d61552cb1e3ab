using System.Diagnostics;
using System.Net.NetworkInformation;
using Snowline.Engine;

namespace Snowline.Desktop.Hosting;

/// <summary>
/// The host's side of the application services: quitting ends the frame loop (and closes the
/// window), links open in the user's browser through xdg-open without a shell.
/// </summary>
public sealed class DesktopPlatform(bool canOpenBrowser) : IPlatform
{
    public bool QuitRequested { get; private set; }

    public NetworkReachability Reachability
        => NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;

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
