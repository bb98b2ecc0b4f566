/*
 * Checks what the server must keep out of its log and its command line messages: the hash key, the
 * full installation identifier, line breaks taken from a request, and the database password. The
 * log tests follow one order: send requests, stop the server, then search the harness's collected
 * text. Each pairs searches for forbidden text with a search for the masked or escaped form, so a
 * log that recorded nothing cannot pass.
 */
namespace Kestrel.Server.Tests;

[Collection(DatabaseCollection.Name)]
public sealed class LoggingTests(PostgresCluster cluster)
{
    [Fact]
    public async Task Hash_key_appears_in_no_log_line()
    {
        await using var harness = await ServerHarness.StartAsync();
        var key = harness.HashKey;
        // Differs from the key in its last character alone: a key ending in "a" gets "b", any
        // other gets "a". A refused key this close to the real one would give it away just as
        // well.
        var nearMiss = key[..^1] + (key[^1] == 'a' ? 'b' : 'a');
        var guid = ServerHarness.NewGuid();

        await harness.FetchStartUpDataAsync(guid);
        (await harness.GetAsync($"/funplay/get_fun_data/0/{nearMiss}/{guid}")).Dispose();
        (await harness.GetAsync($"/funplay/get_fun_data/0/{key.ToUpperInvariant()}/{guid}")).Dispose();
        (await harness.GetAsync($"/funplay/get_fun_data/7/{key}/not-a-guid")).Dispose();
        (await harness.GetAsync($"/funplay/get_fun_data//{key}/{guid}")).Dispose();
        (await harness.GetAsync($"/funplay/claim/{key}")).Dispose();
        (await harness.GetAsync($"/funplay/update_stats/{guid}/5000000/0")).Dispose();
        await harness.StopServerAsync();

        var log = harness.LogText;
        var masked = guid[..8] + "***";
        Assert.Contains($"GET /funplay/get_fun_data/0/***/{masked} 200", log);
        Assert.Contains($"GET /funplay/get_fun_data/0/***/{masked} 403", log);
        Assert.Contains($"GET /funplay/update_stats/{masked}/5000000/0 200", log);
        // Case is ignored because the key was also sent in upper case.
        Assert.DoesNotContain(key, log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(nearMiss, log, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Installation_identifier_is_logged_by_its_first_eight_characters_only()
    {
        await using var harness = await ServerHarness.StartAsync();
        var guid = ServerHarness.NewGuid();

        await harness.FetchStartUpDataAsync(guid);
        (await harness.GetAsync($"/funplay/accept_terms/{guid}/nonsense")).Dispose();
        (await harness.GetAsync($"/funplay/purchase/{guid}/chips_10k")).Dispose();
        await harness.ClaimAsync(guid);
        (await harness.GetAsync($"/funplay/claim/{guid.ToUpperInvariant()}x")).Dispose();
        await harness.StopServerAsync();

        var log = harness.LogText;
        Assert.Contains(guid[..8] + "***", log);
        // Index 9 skips the eight visible characters and the dash after them, so the search is for
        // the part that must stay hidden.
        Assert.DoesNotContain(guid[9..], log, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_line_break_in_a_request_cannot_write_a_log_line_of_its_own()
    {
        await using var harness = await ServerHarness.StartAsync();
        // Shaped like a real log line. Sent after an encoded line break, it would stand as an
        // entry of its own if the break reached the log undone.
        const string forged = "2030-01-01 00:00:00Z information: Kestrel.Server: GET /forged 200 in 0.1 ms";

        (await harness.GetAsync("/funplay/claim/x%0A" + forged.Replace(" ", "%20"))).Dispose();
        (await harness.GetAsync("/moregames/x%0D%0A" + forged.Replace(" ", "%20") + "%1B%5B2J")).Dispose();
        await harness.StopServerAsync();

        var lines = harness.LogText.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Every genuine line begins with something else, so a line starting with "2030" could only
        // come from the forged text.
        Assert.DoesNotContain(lines, line => line.StartsWith("2030", StringComparison.Ordinal));
        // The claim's installation segment is masked after its first 8 characters, the line break among them.
        Assert.Contains(lines, line => line.Contains("GET /funplay/claim/x\\n2030-0***/forged 200 in 0.1 ms 404", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("GET /moregames/x\\r\\n" + forged + "\\u001B[2J 404", StringComparison.Ordinal));
    }

    [PostgresFact]
    public async Task Database_password_appears_in_no_log_line_even_when_the_database_fails()
    {
        await using var harness = await ServerHarness.StartOnAsync(await cluster.CreateDatabaseAsync());
        var guid = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(guid);

        // The drop is forced and cuts the server's open connections, so the two requests that
        // follow meet a database that is gone.
        await cluster.DropDatabaseAsync(harness.Database!);
        (await harness.GetAsync($"/funplay/claim/{guid}")).Dispose();
        (await harness.GetAsync("/health")).Dispose();
        await harness.StopServerAsync();

        var log = harness.LogText;
        // Proves that the connection string was logged with its password masked; without this the
        // search for the password could pass because nothing was written about the database.
        Assert.Contains("Password=***", log);
        Assert.Contains("cannot be used", log);
        Assert.DoesNotContain(cluster.Password, log);
    }

    [PostgresFact]
    public async Task Database_password_appears_in_no_message_of_the_command_line()
    {
        // The wrong password contains the right one, so a single search finds a leak of either.
        var wrong = cluster.ConnectionString("postgres").Replace(cluster.Password, "not-the-" + cluster.Password);
        // The first two runs carry a password the cluster refuses; the third has a connection
        // string whose timeout is not a number.
        string[][] runs =
        [
            ["--urls", "http://127.0.0.1:0", "--data-dir", ServerHarness.NewDataDirectory(), "--database", wrong],
            ["grant", ServerHarness.NewGuid(), "5", "--database", wrong],
            ["--database", "Host=127.0.0.1;Password=" + cluster.Password + ";Timeout=nonsense"],
        ];
        foreach (var args in runs)
        {
            var output = new StringWriter();
            var error = new StringWriter();

            var exit = await ServerCommandLine.RunAsync(args, output, error, CancellationToken.None);

            // Each run has to fail, since it is the error messages that might repeat the
            // connection string.
            Assert.NotEqual(ServerCommandLine.Success, exit);
            Assert.DoesNotContain(cluster.Password, output + error.ToString());
            Assert.Contains("database", error.ToString());
        }
    }
}
