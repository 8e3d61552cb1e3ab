using System.Diagnostics;

namespace Snowline.Engine;

/// <summary>
/// Opens a checked address with the system's opener, passing it as one argument of a process,
/// never through a shell. The desktop uses it for <see cref="IPlatform.OpenBrowser"/>.
/// </summary>
public static class SystemBrowser
{
    public static bool Open(Uri address)
    {
        if (!LinkCheck.TryAccept(address.AbsoluteUri, out var checkedUri, out _)) return false;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // rundll32 hands the address to the default browser without cmd.exe parsing it.
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(checkedUri!.AbsoluteUri);
        using var process = Process.Start(start);
        return process != null;
    }
}
