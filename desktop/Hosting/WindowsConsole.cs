using System.Runtime.InteropServices;

namespace Snowline.Desktop.Hosting;

/// <summary>
/// The Windows build opens no console of its own (a player double-clicks it); run from a command
/// prompt with options, it writes its usage, version and headless log to that prompt's console.
/// </summary>
internal static partial class WindowsConsole
{
    const int ParentProcess = -1;

    public static void AttachToParent(IReadOnlyList<string> args)
    {
        if (!OperatingSystem.IsWindows() || args.Count == 0) return;
        try { AttachConsole(ParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
