using System.Diagnostics;

namespace AppCore.Platform.App;

/// <summary>
/// How long ago the operating system started this process, for the start-up lines of the log: the runtime's own
/// start and the JIT before the first line of the game ran count too, as the player waits through them as well.
/// </summary>
public static class ProcessAge
{
    /// <summary>Whole milliseconds since the process started; 0 when the system does not tell.</summary>
    public static long Milliseconds()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (long)(DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
