using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zorbel.WindowTests;

/// <summary>Stops a process we started, by its id: asked first, killed if it will not go.</summary>
public static partial class Signals
{
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    const int SigTerm = 15;

    public static void Stop(Process p, double graceSeconds = 3)
    {
        try
        {
            if (p.HasExited) return;
            Kill(p.Id, SigTerm);
            if (p.WaitForExit(TimeSpan.FromSeconds(graceSeconds))) return;
            p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }
}
