/*
 * Checks how the server's command line reports bad arguments, an address already in use and a
 * grant for an unknown installation. The tests call ServerCommandLine.RunAsync in-process and read
 * its exit code and error writer. UsageError means the arguments could not be accepted, while
 * Failure means they were understood but the run could not do its work.
 */
namespace Kestrel.Server.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Some rows are refused for the combination rather than a single value: grant takes neither
    /// --urls nor --db-pool, and --db-pool needs --database. In a list of addresses separated by
    /// semicolons, one bad entry refuses the whole line. Port 0 is refused with localhost, since
    /// Kestrel cannot pick a free port for that name, but is accepted with a literal loopback
    /// address.
    /// </summary>
    [Theory]
    [InlineData("grant")]
    [InlineData("grant", "6f9619ff-8b86-4011-b42d-00c04fc964ff")]
    [InlineData("grant", "not-a-guid", "100")]
    [InlineData("grant", "6f9619ff-8b86-4011-b42d-00c04fc964ff", "0")]
    [InlineData("grant", "6f9619ff-8b86-4011-b42d-00c04fc964ff", "-100")]
    [InlineData("grant", "6f9619ff-8b86-4011-b42d-00c04fc964ff", "12.5")]
    [InlineData("grant", "6f9619ff-8b86-4011-b42d-00c04fc964ff", "100", "extra")]
    [InlineData("grant", "6f9619ff-8b86-4011-b42d-00c04fc964ff", "100", "--urls", "http://127.0.0.1:0")]
    [InlineData("--port", "5080")]
    [InlineData("--data-dir")]
    [InlineData("serve")]
    [InlineData("--urls", "nonsense")]
    [InlineData("--urls", "https://127.0.0.1:0")]
    [InlineData("--urls", "http://localhost:0")]
    [InlineData("--urls=")]
    [InlineData("--urls", "http://127.0.0.1:abc")]
    [InlineData("--urls", "http://127.0.0.1:99999")]
    [InlineData("--urls", "http://127.0.0.1:-1")]
    [InlineData("--urls", "http://example.com:5080")]
    [InlineData("--urls", "http://127.0.0.256:5080")]
    [InlineData("--urls", "http://[::1:5080")]
    [InlineData("--urls", "http://127.0.0.1:5080/base")]
    [InlineData("--urls", "http://127.0.0.1:0;http://127.0.0.1:x")]
    [InlineData("--db-pool", "0", "--database", "Host=127.0.0.1;Database=kestrel")]
    [InlineData("--db-pool", "many", "--database", "Host=127.0.0.1;Database=kestrel")]
    [InlineData("--db-pool", "10")]
    [InlineData("--urls", "http://+:5080")]
    [InlineData("--public-url", "ftp://games.example")]
    [InlineData("--public-url", "https://games.example/path")]
    [InlineData("--trusted-proxy", "10.0.0.0/8")]
    [InlineData("grant", "6f9619ff-8b86-4011-b42d-00c04fc964ff", "100", "--db-pool", "10")]
    public async Task Command_line_it_cannot_understand_is_a_usage_error(params string[] args)
    {
        var error = new StringWriter();

        var exit = await ServerCommandLine.RunAsync(args, new StringWriter(), error, CancellationToken.None);

        Assert.Equal(ServerCommandLine.UsageError, exit);
        Assert.Contains("Usage:", error.ToString());
    }

    /// <summary>
    /// Null means that no problem was found. The rows cover a missing port, a trailing slash and a
    /// space after the semicolon in a list.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:0")]
    [InlineData("http://[::1]:0")]
    [InlineData("http://localhost:5080")]
    [InlineData("http://*:5080")]
    [InlineData("http://127.0.0.1")]
    [InlineData("http://127.0.0.1:0/; http://[::1]:0")]
    public void Addresses_that_name_where_to_listen_are_accepted(string url) => Assert.Null(ReferenceServer.FindUrlProblem(url));

    [Fact]
    public async Task Address_in_use_is_reported_and_fails_the_run()
    {
        await using var harness = await ServerHarness.StartAsync();
        var error = new StringWriter();

        // The address is well formed but held by the harness server, so the result is Failure and
        // not UsageError, and the message has to name the address.
        var exit = await ServerCommandLine.RunAsync(["--urls", harness.Server.BaseUrl, "--data-dir", harness.DataDirectory], new StringWriter(), error, CancellationToken.None);

        Assert.Equal(ServerCommandLine.Failure, exit);
        Assert.Contains(harness.Server.BaseUrl, error.ToString());
        // The first server must keep answering after the second run fails on the same address and
        // data directory.
        Assert.Equal("OK", (await harness.FetchStartUpDataAsync(ServerHarness.NewGuid())).GetProperty("status").GetString());
    }

    [Fact]
    public async Task Grant_for_an_installation_never_seen_queues_nothing()
    {
        await using var harness = await ServerHarness.StartAsync();
        var typo = ServerHarness.NewGuid();
        var error = new StringWriter();

        var exit = await ServerCommandLine.RunAsync(["grant", typo, "100", "--data-dir", harness.DataDirectory], new StringWriter(), error, CancellationToken.None);

        Assert.Equal(ServerCommandLine.Failure, exit);
        Assert.Contains(typo, error.ToString());
        // The guid is registered only now, after the refused grant. If the grant had been stored
        // in spite of the error, the claim below would pay 100 instead of 0.
        await harness.FetchStartUpDataAsync(typo);
        Assert.Equal(0, await harness.ClaimAsync(typo));
    }
}
