using System.Diagnostics;
using System.Reflection;

namespace AppCore.Desktop.Tests;

/// <summary>Starts the built game as a separate process and collects what it printed.</summary>
internal static class GameProcess
{
    public static string AppAssembly =>
        Path.GetFullPath(typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppAssembly").Value!);

    // The window runs end on a frame count, which a slow machine only reaches later; the generous time limit is there
    // to catch a game that hangs, never to cut a slow run short.
    public static (int ExitCode, string Output, string Errors) Run(string fileName, IEnumerable<string> arguments,
        Action<ProcessStartInfo>? configure = null, int timeoutSeconds = 180) => RunOnce(fileName, arguments, configure, timeoutSeconds);

    /// <summary>Runs the game with <paramref name="arguments"/> on a virtual display of its own.</summary>
    public static (int ExitCode, string Output, string Errors) RunOnDisplay(IEnumerable<string> arguments, int timeoutSeconds = 180)
    {
        // A virtual display on a busy machine now and then refuses the window's connection; the game then says so and
        // ends with the no-display code. That is the display's fault, not the game's, so such a start is tried again
        // on a fresh display.
        var attempts = 3;
        var argumentList = new List<string> { AppAssembly };
        argumentList.AddRange(arguments);
        while (true)
        {
            (int ExitCode, string Output, string Errors) result;
            using (var display = new VirtualDisplay())
                result = RunOnce("dotnet", argumentList, info => info.Environment["DISPLAY"] = display.Name, timeoutSeconds);
            if (--attempts == 0 || result.ExitCode != DesktopHost.NoDisplayExitCode || !result.Errors.Contains("the display refused"))
                return result;
        }
    }

    private static (int ExitCode, string Output, string Errors) RunOnce(string fileName, IEnumerable<string> arguments,
        Action<ProcessStartInfo>? configure, int timeoutSeconds)
    {
        var info = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        configure?.Invoke(info);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{fileName} did not end within {timeoutSeconds} s.\n{errors.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The full path of <paramref name="program"/> on PATH, or none.</summary>
    public static string? Find(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0) continue;
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs a virtual X display; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!VirtualDisplay.Available)
            Skip = "Xvfb is not installed (apt-get install xvfb), so the real window cannot be tested here.";
    }
}
