using System.Diagnostics;

namespace AppCore.Desktop.Tests;

/// <summary>
/// A virtual X display of 1280x720 of a test's own. Xvfb chooses a free display number itself and names it once it
/// accepts connections, so displays started side by side, by these tests or anything else on the machine, never take
/// the same number and a window never connects too early.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(argument);
        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb named no display.");
        }
        Name = ":" + number.Trim();
    }

    /// <summary>The display's name, as DISPLAY takes it (":93").</summary>
    public string Name { get; } = "";

    /// <summary>Whether the machine can start one: Xvfb is on the PATH.</summary>
    public static bool Available => GameProcess.Find("Xvfb") != null;

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill(entireProcessTree: true);
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
        _server.Dispose();
    }
}
