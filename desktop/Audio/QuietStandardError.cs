using System.Runtime.InteropServices;

namespace Snowline.Desktop.Audio;

/// <summary>
/// Points the process's standard error at /dev/null while native code probes for devices: ALSA
/// writes a few dozen lines of its own there when a machine has no sound card, and the game's
/// standard error is kept to its own lines (it says in one line that it runs silently). The
/// runtime writes through its own copy of the descriptor, so the game's lines are not lost
/// meanwhile. Elsewhere than Linux nothing is redirected.
/// </summary>
internal static partial class QuietStandardError
{
    const int StandardError = 2;
    const int WriteOnly = 1;

    public static void While(Action probe)
    {
        if (!OperatingSystem.IsLinux())
        {
            probe();
            return;
        }
        int saved = -1, quiet = -1;
        try
        {
            saved = dup(StandardError);
            quiet = open("/dev/null", WriteOnly);
            if (saved < 0 || quiet < 0 || dup2(quiet, StandardError) < 0)
            {
                probe();
                return;
            }
            try { probe(); }
            finally { dup2(saved, StandardError); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            probe();
        }
        finally
        {
            if (quiet >= 0) close(quiet);
            if (saved >= 0) close(saved);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
