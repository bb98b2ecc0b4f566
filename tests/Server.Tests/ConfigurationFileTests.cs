/*
 * Checks the life of server.json in the data folder: the first start writes it with a fresh hash
 * key, later starts reuse it byte for byte, and a file that cannot be used stops the start without
 * being altered. The faulty cases come from a table of named edits. Each is applied to a file that
 * the server itself has just written, so only the named fault separates it from a usable one.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Kestrel.Server.Tests;

public sealed class ConfigurationFileTests
{
    [Fact]
    public async Task First_start_writes_server_json_and_later_starts_reuse_it()
    {
        await using var harness = await ServerHarness.StartAsync();
        // Raw bytes are taken before the restart, so the last assertion also catches a rewrite
        // that changes nothing but formatting.
        var written = await File.ReadAllBytesAsync(harness.ConfigurationPath);
        var key = harness.HashKey;

        Assert.Matches(new Regex("^[0-9a-f]{32}$"), key);
        Assert.Equal(key, JsonNode.Parse(written)!["hashKey"]!.GetValue<string>());
        // Unix file modes are not supported on Windows, where this call would throw. Elsewhere
        // only the owner may read or write the file, which holds the hash key.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(harness.ConfigurationPath));

        await harness.RestartAsync();

        Assert.Equal(key, harness.HashKey);
        Assert.Equal(written, await File.ReadAllBytesAsync(harness.ConfigurationPath));
    }

    [Fact]
    public async Task Each_new_data_folder_gets_its_own_hash_key()
    {
        // Both servers stay up together, so their addresses have to differ as well as their keys.
        await using var first = await ServerHarness.StartAsync();
        await using var second = await ServerHarness.StartAsync();

        Assert.NotEqual(first.HashKey, second.HashKey);
        Assert.NotEqual(first.Server.BaseUrl, second.Server.BaseUrl);
    }

    /// <summary>
    /// Evaluated on access, when Unusable below is already filled. An initialised static placed
    /// here would run before the dictionary exists and fail on null. Only the names are handed to
    /// the theory, since strings, unlike delegates, can be shown and serialised as test cases.
    /// </summary>
    public static TheoryData<string> UnusableFiles => new(Unusable.Keys);

    /// <summary>
    /// Maps the name of a fault to a function that turns valid file text into the spoilt text. The
    /// misspelt member adds an unknown name, so unknown members must be refused too. The reversed
    /// scratch bounds rely on the written maximum being below 50,000. The duplicate key is copied
    /// as a string because a JsonNode can have only one parent.
    /// </summary>
    private static readonly Dictionary<string, Func<string, string>> Unusable = new()
    {
        ["empty"] = _ => "",
        ["not JSON"] = _ => "hashKey = 0123",
        ["cut short"] = text => text[..(text.Length / 2)],
        ["no members"] = _ => "{}",
        ["null meta"] = text => Edit(text, f => f["meta"] = null),
        ["upper-case hash key"] = text => Edit(text, f => f["hashKey"] = "ABCDEF0123456789ABCDEF0123456789"),
        ["short hash key"] = text => Edit(text, f => f["hashKey"] = "0123abcd"),
        ["misspelt member"] = text => Edit(text, f => f["meta"]!["gp_coin"] = 5),
        ["scratch bounds reversed"] = text => Edit(text, f => f["meta"]!["sc_coins_min"] = 50_000),
        ["zero piggy interval"] = text => Edit(text, f => f["meta"]!["gp_duration"] = 0),
        ["fractional product coins"] = text => Edit(text, f => f["products"]![0]!["coins"] = 12.5),
        ["duplicate product key"] = text => Edit(text, f => f["products"]![1]!["key"] = f["products"]![0]!["key"]!.GetValue<string>()),
        ["product key with a slash"] = text => Edit(text, f => f["products"]![0]!["key"] = "chips/10k"),
        ["empty terms key"] = text => Edit(text, f => f["terms"]!["key"] = ""),
        ["one-segment wheel"] = text => Edit(text, f => f["meta"]!["wheel"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["multiplier"] = 1, ["proportion"] = 1 })),
        ["wheel segment worth nothing"] = text => Edit(text, f => f["meta"]!["wheel"]![0]!["multiplier"] = 0),
        ["negative wheel weight"] = text => Edit(text, f => f["meta"]!["wheel"]![0]!["proportion"] = -1),
        ["negative rate limit"] = text => Edit(text, f => f["rateLimit"]!["perSecond"] = -1),
        ["rate limit without a burst"] = text => Edit(text, f => f["rateLimit"]!["burst"] = 0),
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public async Task Unusable_server_json_stops_the_start_and_is_left_as_it_was(string fault)
    {
        var directory = ServerHarness.NewDataDirectory();
        try
        {
            var path = await WriteSpoiledConfigurationAsync(directory, fault);
            var spoiled = await File.ReadAllBytesAsync(path);

            // The same spoilt file is tried twice: first through the API, where the exception
            // carries the path, then through the command line, where the path must reach the error
            // output.
            var thrown = await Assert.ThrowsAsync<ServerConfigurationException>(
                () => ReferenceServer.StartAsync("http://127.0.0.1:0", directory));
            Assert.Equal(path, thrown.ConfigurationPath);
            Assert.Contains(path, thrown.Message);

            var error = new StringWriter();
            var exit = await ServerCommandLine.RunAsync(["--urls", "http://127.0.0.1:0", "--data-dir", directory], new StringWriter(), error, CancellationToken.None);
            Assert.Equal(ServerCommandLine.Failure, exit);
            Assert.Contains(path, error.ToString());

            // Compared after both attempts, so neither may have repaired or replaced the file.
            Assert.Equal(spoiled, await File.ReadAllBytesAsync(path));
        }
        finally
        {
            // No harness owns this folder, so the test removes it itself, even when an assertion
            // fails.
            Directory.Delete(directory, recursive: true);
        }
    }

    private static async Task<string> WriteSpoiledConfigurationAsync(string directory, string fault)
    {
        string path;
        // Starts a server once just to have it write a valid file. The block disposes it before
        // the text is changed, so the edit never happens under a running server.
        await using (var server = await ReferenceServer.StartAsync("http://127.0.0.1:0", directory))
            path = server.ConfigurationPath;

        await File.WriteAllTextAsync(path, Unusable[fault](await File.ReadAllTextAsync(path)));
        return path;
    }

    /// <summary>
    /// Parses, edits and writes the JSON again, so layout may change but the values stay the same
    /// apart from the edit. An edit that indexes into a missing parent throws instead of quietly
    /// producing a different fault.
    /// </summary>
    private static string Edit(string text, Action<JsonNode> edit)
    {
        var file = JsonNode.Parse(text)!;
        edit(file);
        return file.ToJsonString();
    }
}
