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

    /// <summary>Opens a folder that exists in the desktop's file manager, the path passed as one argument, never through a shell.</summary>
    public static bool OpenFolder(string path)
    {
        string full = Path.GetFullPath(path);
        if (!Directory.Exists(full)) return false;
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(full);
        using var process = Process.Start(start);
        return process != null;
    }

    /// <summary>The third-party software the build carries, one line each, as the build listed it beside the executable.</summary>
    public static IReadOnlyList<string> ThirdParty()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "third-party.txt");
        try { return File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Trim().Length > 0).ToArray() : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }
}
