using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kestrel.Server.Tests;

/// <summary>
/// The stand-alone server as a child process, for what an in-process server cannot show: an instance killed
/// outright, with requests and transactions in flight. It takes its database from KESTREL_HOLDEM_DATABASE.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _dataDirectory;

    private ServerProcess(Process process, string dataDirectory, string baseUrl, string hashKey)
    {
        _process = process;
        _dataDirectory = dataDirectory;
        BaseUrl = baseUrl;
        HashKey = hashKey;
    }

    public string BaseUrl { get; }

    public string HashKey { get; }

    public bool HasExited => _process.HasExited;

    public static async Task<ServerProcess> StartAsync(string database)
    {
        var dataDirectory = ServerHarness.NewDataDirectory();
        var start = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "kestrel-server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDirectory,
                     "--sandbox-purchases", "--rate-limit", "0",
                 })
            start.ArgumentList.Add(argument);
        start.Environment["KESTREL_HOLDEM_DATABASE"] = database;

        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) is not null)
        {
            var serving = ServingLine().Match(line);
            if (!serving.Success)
                continue;

            // Keep reading so that the child never blocks on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            var configuration = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(dataDirectory, "server.json")));
            return new ServerProcess(process, dataDirectory, serving.Groups[1].Value, configuration.RootElement.GetProperty("hashKey").GetString()!);
        }

        await process.WaitForExitAsync();
        throw new InvalidOperationException($"The server exited {process.ExitCode} before it served: {await errors}");
    }

    /// <summary>Ends the process with SIGKILL: no request finishes, no transaction commits, nothing is closed.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
        await Task.Yield();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [GeneratedRegex("^Serving (http://[^;]+);")]
    private static partial Regex ServingLine();
}
