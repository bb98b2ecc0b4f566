/*
 * Measures how a server on this machine copes with many simulated installations at once. RunAsync
 * reads the options, refuses any address that is not loopback, finds the hash key and hands over
 * to DriveAsync. There, one task per client sends requests one after another until a shared budget
 * or the deadline runs out. Each task records into its own array slots, which are merged into a
 * Result once all have finished. Result turns the sorted latencies into the printed report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Kestrel.Server.LoadTest;

/// <summary>
/// Drives simulated installations through a running reference server's real requests, the way the game makes them:
/// start-up data with the hash key, statistics, purchases and claims with their request ids. Every run is bounded in
/// requests and in time, and it only ever talks to a server on this machine.
/// </summary>
public static class LoadRun
{
    /// <summary>
    /// The defaults are written out here and again in RunAsync, so a change to one needs the other.
    /// </summary>
    private const string Usage = """
        Usage:
          kestrel-loadtest [--url URL] (--hash-key KEY | --data-dir DIR) [--clients N] [--requests N] [--seconds S]
              Runs N simulated installations at once against the server at URL (default http://127.0.0.1:5080),
              which must be on this machine (loopback) and run with --sandbox-purchases, until it has made
              --requests requests (default 20000) or --seconds have passed (default 30), then prints requests per
              second, p50 and p99 latency, errors and rate-limited (429) answers. The hash key is read from DIR's
              server.json unless --hash-key gives it.
        """;

    /// <summary>
    /// Upper bounds for the options, enforced by TryCount and quoted in its error message.
    /// MaxClients also bounds the tasks and connections open at once.
    /// </summary>
    private const int MaxRequests = 10_000_000;
    private const int MaxSeconds = 600;
    private const int MaxClients = 4096;

    /// <summary>
    /// Returns the process's exit code: 0 for a run without errors or a request for help, 1 when
    /// some request failed, 2 when the options cannot be used.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "-h" or "--help")
            {
                await output.WriteLineAsync(Usage);
                return 0;
            }

            // An unknown option and a known one without a value fail alike. The bounds check also
            // protects the read of the next argument below.
            if (args[i] is not ("--url" or "--hash-key" or "--data-dir" or "--clients" or "--requests" or "--seconds") || i + 1 >= args.Length)
                return await Fail(error, $"Cannot understand \"{args[i]}\".");
            // The increment consumes the value, so the loop resumes at the next option. An option
            // given twice keeps its last value.
            settings[args[i]] = args[++i];
        }

        var url = settings.GetValueOrDefault("--url", "http://127.0.0.1:5080").TrimEnd('/');
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttp)
            return await Fail(error, $"\"{url}\" is not an http address.");
        // Checked before the key is read or any request goes out, so neither load nor key can
        // reach another machine.
        if (!await IsOnThisMachineAsync(address))
            return await Fail(error, $"{address.Host} is not a loopback address: the load test only runs against a server on this machine.");
        if (!TryCount(settings, "--clients", 64, MaxClients, out var clients)
            || !TryCount(settings, "--requests", 20_000, MaxRequests, out var requests)
            || !TryCount(settings, "--seconds", 30, MaxSeconds, out var seconds))
            return await Fail(error, $"--clients takes 1 to {MaxClients}, --requests 1 to {MaxRequests} and --seconds 1 to {MaxSeconds}.");

        string hashKey;
        // A key given directly wins over the data folder, whose server.json is then not opened.
        if (settings.TryGetValue("--hash-key", out var key))
            hashKey = key;
        else if (settings.TryGetValue("--data-dir", out var directory))
        {
            try
            {
                // A missing hashKey property throws KeyNotFoundException and one that is not a
                // string InvalidOperationException, hence both in the filter below beside the file
                // and parse errors. Cancellation is not among them and passes to the caller.
                using var file = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(directory, "server.json"), stop));
                hashKey = file.RootElement.GetProperty("hashKey").GetString() ?? "";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return await Fail(error, $"The hash key cannot be read from {Path.Combine(directory, "server.json")}: {e.Message}");
            }
        }
        else
            return await Fail(error, "Give the server's hash key with --hash-key, or its data folder with --data-dir.");

        var result = await DriveAsync(address, hashKey, clients, requests, TimeSpan.FromSeconds(seconds), stop);
        await output.WriteLineAsync(result.Describe(clients));
        // Rate-limited answers are counted apart and do not turn the exit code to 1.
        return result.Errors == 0 ? 0 : 1;
    }

    private static async Task<Result> DriveAsync(Uri server, string hashKey, int clients, int requests, TimeSpan duration, CancellationToken stop)
    {
        // One connection per client keeps requests from queueing for a free connection, a wait
        // that would otherwise be measured as server latency. The unlimited lifetime avoids
        // reconnects in mid-run.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        // Ends the run either when the duration is over or when the caller cancels; the loops need
        // to watch only this one token.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
        deadline.CancelAfter(duration);
        // Shared by all clients and lowered atomically before each request. With a budget of 3 the
        // decrements give 2, 1, 0 and then -1, so exactly three requests start however the clients
        // interleave.
        var budget = requests;
        // This array and the next four have one slot per client, written only by that client's
        // task, so they need no lock; they are read after WhenAll.
        var samples = new List<double>[clients];
        var errors = new int[clients];
        var limited = new int[clients];
        var firstErrors = new string?[clients];
        var statuses = new Dictionary<string, int>[clients];
        var clock = Stopwatch.StartNew();

        // The tasks start without a cancellation token, so stopping early does not throw here:
        // each loop sees the deadline and returns, and what was measured so far is still reported.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var installation = new SimulatedInstallation(hashKey);
            // The capacity is an even share of the budget, to avoid regrowing the list while
            // measuring; a faster client may exceed it.
            var latencies = samples[client] = new List<double>(requests / clients + 1);
            var failures = statuses[client] = new Dictionary<string, int>(StringComparer.Ordinal);
            while (!deadline.IsCancellationRequested && Interlocked.Decrement(ref budget) >= 0)
            {
                var path = installation.NextPath();
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.GetAsync(path, HttpCompletionOption.ResponseContentRead, deadline.Token);
                    // Taken once the whole body has arrived. Answers with an error status or a 429
                    // are included, while a request that got no answer adds no sample.
                    latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if (response.StatusCode == HttpStatusCode.TooManyRequests)
                        limited[client]++;
                    else if (!response.IsSuccessStatusCode)
                    {
                        errors[client]++;
                        var code = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
                        failures[code] = failures.GetValueOrDefault(code) + 1;
                        firstErrors[client] ??= $"{(int)response.StatusCode} for {installation.Describe(path)}";
                    }
                }
                catch (OperationCanceledException) when (deadline.IsCancellationRequested)
                {
                    // A request cut off by the deadline is counted neither as a sample nor as an
                    // error.
                    break;
                }
                catch (HttpRequestException e)
                {
                    // The client carries on with its next request after a failed one, so an
                    // unreachable server uses up the budget in errors.
                    errors[client]++;
                    failures["no answer"] = failures.GetValueOrDefault("no answer") + 1;
                    firstErrors[client] ??= e.Message;
                }
            }
        }, CancellationToken.None)));

        clock.Stop();
        // The ascending order is required: Result reads percentiles and the maximum by position.
        var all = samples.Where(s => s is not null).SelectMany(s => s).Order().ToArray();
        // Adds up the clients' tallies per code: 2 and 3 answers of 404 from two clients become
        // "404: 5". Ordinal order puts the numeric codes ahead of "no answer".
        var byStatus = statuses.Where(s => s is not null).SelectMany(s => s).GroupBy(p => p.Key, StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key}: {g.Sum(p => p.Value)}");
        return new Result(all, clock.Elapsed, errors.Sum(), limited.Sum(), firstErrors.FirstOrDefault(e => e is not null), string.Join(", ", byStatus));
    }

    private static async Task<bool> IsOnThisMachineAsync(Uri address)
    {
        // Uri keeps the brackets around an IPv6 host, as in "[::1]"; they are stripped so it
        // parses as an address.
        if (IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip))
            return IPAddress.IsLoopback(ip);
        // No other name is accepted, even one that resolves to loopback, so no lookup is made for
        // it.
        if (!string.Equals(address.Host, "localhost", StringComparison.OrdinalIgnoreCase))
            return false;
        try
        {
            var resolved = await Dns.GetHostAddressesAsync(address.Host);
            // All addresses must be loopback, since the client might connect to any of them. The
            // length test is needed because All is true for an empty array.
            return resolved.Length > 0 && resolved.All(IPAddress.IsLoopback);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// A missing option yields the fallback and succeeds. A given one must be plain digits from 1
    /// to the maximum, so "0", "-5" and "1e3" are refused.
    /// </summary>
    private static bool TryCount(Dictionary<string, string> settings, string name, int fallback, int max, out int value)
    {
        if (!settings.TryGetValue(name, out var text))
        {
            value = fallback;
            return true;
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max;
    }

    /// <summary>
    /// Returns the exit code for unusable options, so a caller can print the message and leave in
    /// one statement.
    /// </summary>
    private static async Task<int> Fail(TextWriter error, string message)
    {
        await error.WriteLineAsync(message);
        await error.WriteLineAsync(Usage);
        return 2;
    }

    private sealed record Result(double[] Latencies, TimeSpan Elapsed, int Errors, int RateLimited, string? FirstError, string ErrorsByStatus)
    {
        public string Describe(int clients)
        {
            var count = Latencies.Length;
            // The rate counts answered requests only. The tiny minimum avoids dividing by zero
            // when no time was measured.
            var perSecond = count / Math.Max(Elapsed.TotalSeconds, 1e-9);
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{clients} installations, {count} requests in {Elapsed.TotalSeconds:0.00} s: {perSecond:0} requests/s\n" +
                $"latency p50 {Percentile(0.50):0.00} ms, p99 {Percentile(0.99):0.00} ms, max {(count == 0 ? 0 : Latencies[^1]):0.00} ms\n" +
                $"errors {Errors}{(Errors == 0 ? "" : $" ({ErrorsByStatus})")}, rate-limited (429) {RateLimited}");
            return FirstError is null ? text : text + "\nfirst error: " + FirstError;
        }

        /// <summary>
        /// Nearest rank on the sorted array: with 5 samples, p50 is ceil(2.5) - 1 = index 2, the
        /// third smallest, and p99 is index 4, the largest. The share must be above 0, or the index
        /// would be -1.
        /// </summary>
        private double Percentile(double share) =>
            Latencies.Length == 0 ? 0 : Latencies[Math.Min(Latencies.Length - 1, (int)Math.Ceiling(share * Latencies.Length) - 1)];
    }
}
