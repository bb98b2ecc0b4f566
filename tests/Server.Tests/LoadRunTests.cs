/*
 * Drives the load generator through LoadRun.RunAsync, as its command line would, and judges it by
 * exit code and captured text. One test expects addresses off this machine to be refused, the
 * other runs a real load against a harness server on a loopback port.
 */
using System.Text.RegularExpressions;
using Kestrel.Server.LoadTest;

namespace Kestrel.Server.Tests;

public sealed class LoadRunTests
{
    [Theory]
    [InlineData("http://10.0.0.1:5080")]
    [InlineData("http://192.168.1.20")]
    [InlineData("http://203.0.113.7:5080")]
    [InlineData("http://example.com:5080")]
    [InlineData("http://[2001:db8::1]:5080")]
    public async Task Refuses_every_address_off_this_machine_before_sending_anything(string url)
    {
        var error = new StringWriter();

        var exit = await LoadRun.RunAsync(["--url", url, "--hash-key", new string('a', 32), "--requests", "1"], new StringWriter(), error,
            CancellationToken.None);

        Assert.Equal(2, exit);
        Assert.Contains("not a loopback address", error.ToString());
    }

    [Fact]
    public async Task Run_makes_exactly_the_requests_asked_for_and_counts_429_apart_from_errors()
    {
        await using var harness = await ServerHarness.StartOnAsync(null, configure: o =>
        {
            // At this refill even the full 120 seconds would add only 0.012 of a request, so the
            // burst of 10 alone decides how many requests are served.
            o.RateLimitPerSecond = 0.0001;
            o.RateLimitBurst = 10;
        });
        var output = new StringWriter();

        var exit = await LoadRun.RunAsync(
            ["--url", harness.Server.BaseUrl, "--data-dir", harness.DataDirectory, "--clients", "6", "--requests", "240", "--seconds", "120"],
            output, new StringWriter(), CancellationToken.None);

        var report = output.ToString();
        Assert.True(exit == 0, report);
        Assert.Contains("6 installations, 240 requests", report);
        Assert.Matches(new Regex(@"latency p50 [0-9.]+ ms, p99 [0-9.]+ ms"), report);
        // Each installation's first 10 requests are served and the rest refused; 429s are no errors.
        var limited = int.Parse(Regex.Match(report, @"errors 0, rate-limited \(429\) (\d+)").Groups[1].Value);
        // Six installations can be served at most 10 requests each, 60 in all, so at least 180 of
        // the 240 must come back as 429.
        Assert.InRange(limited, 240 - 6 * 10, 240);
    }
}
