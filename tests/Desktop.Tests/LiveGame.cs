using System.Diagnostics;

namespace AppCore.Desktop.Tests;

/// <summary>
/// The real game on a virtual display of its own, driven from outside while it runs: the test waits for lines of its
/// log, points and clicks with xdotool and photographs the screen with ImageMagick's import.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly VirtualDisplay _display;
    private readonly Process _game;
    private readonly List<string> _lines = new();
    private readonly DirectoryInfo _folder;
    // A game started again on this one's display and folder takes them over.
    private bool _handedOver;

    private LiveGame(VirtualDisplay display, DirectoryInfo folder, IEnumerable<string> arguments)
    {
        _display = display;
        DisplayName = display.Name;
        _folder = folder;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(GameProcess.AppAssembly);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(folder.FullName, "data"));
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        info.Environment["DISPLAY"] = DisplayName;
        _game = new Process { StartInfo = info };
        _game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_lines) _lines.Add(e.Data);
        };
        _game.OutputDataReceived += (_, _) => { };
        _game.Start();
        _game.BeginErrorReadLine();
        _game.BeginOutputReadLine();
    }

    /// <summary>The game's data folder.</summary>
    public string DataFolder => Path.Combine(_folder.FullName, "data");

    /// <summary>Ends the game as kill -9 does: at once, nothing saved, no quit handler run.</summary>
    public void Kill()
    {
        _game.Kill();
        _game.WaitForExit();
    }

    /// <summary>Starts the game again on the same display and data folder, which the new game then owns.</summary>
    public LiveGame StartAgain(params string[] arguments)
    {
        Assert.True(_game.HasExited, "the game is still running");
        _handedOver = true;
        return new LiveGame(_display, _folder, arguments);
    }

    /// <summary>The X display the game runs on (":93").</summary>
    public string DisplayName { get; }

    /// <summary>What the game logged so far.</summary>
    public string Log
    {
        get
        {
            lock (_lines) return string.Join('\n', _lines);
        }
    }

    /// <summary>Starts a display of 1280x720 and the game on it with a fresh data folder.</summary>
    public static LiveGame Start(params string[] arguments) => Start(new Dictionary<string, object>(), arguments);

    /// <summary>
    /// Starts a display of 1280x720 and the game on it, its data folder holding a store with <paramref name="stored"/>
    /// (integers and strings), as an earlier run would have left it.
    /// </summary>
    public static LiveGame Start(IReadOnlyDictionary<string, object> stored, params string[] arguments) => Start(stored, null, arguments);

    /// <summary>As <see cref="Start(IReadOnlyDictionary{string, object}, string[])"/>, with <paramref name="prepare"/> given the data folder to fill first.</summary>
    public static LiveGame Start(IReadOnlyDictionary<string, object> stored, Action<string>? prepare, params string[] arguments)
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-live-");
        if (stored.Count > 0 || prepare is not null)
        {
            var data = Directory.CreateDirectory(Path.Combine(folder.FullName, "data"));
            File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(stored));
            prepare?.Invoke(data.FullName);
        }
        return new LiveGame(new VirtualDisplay(), folder, arguments);
    }

    /// <summary>Waits until the game logs a line containing <paramref name="text"/>; fails with the log when it never does.</summary>
    public void WaitForLine(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!Logged(text))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the game never logged \"{text}\"\n{Log}");
            if (!_game.WaitForExit(200)) continue;
            // Gone: once its last lines are read, they have it or they never will.
            _game.WaitForExit();
            Assert.True(Logged(text), $"the game ended without logging \"{text}\"\n{Log}");
        }
    }

    private bool Logged(string text)
    {
        lock (_lines) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Runs xdotool on the game's display with <paramref name="arguments"/> and returns what it printed.</summary>
    public string XDoTool(params string[] arguments) => Tool("xdotool", arguments);

    /// <summary>
    /// Photographs the screen until <paramref name="shows"/> accepts the picture, and returns its path; fails when the
    /// game never shows it.
    /// </summary>
    public string WaitForScreen(string name, Func<string, bool> shows)
    {
        var path = Path.Combine(_folder.FullName, name + ".png");
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            Tool("import", ["-window", "root", path]);
            if (shows(path)) return path;
            Assert.False(DateTime.UtcNow > deadline || _game.HasExited, $"the screen never showed {name}\n{Log}");
            // The game draws on; a frame or two later the picture may be there.
            Thread.Sleep(100);
        }
    }

    private string Tool(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        info.Environment["DISPLAY"] = DisplayName;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit((int)Patience.TotalMilliseconds), $"{program} hung");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed: {errors.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        try
        {
            if (!_game.HasExited) _game.Kill(entireProcessTree: true);
            _game.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
        _game.Dispose();
        if (_handedOver) return;
        _display.Dispose();
        _folder.Delete(recursive: true);
    }
}
