/*
 * Follows the terms through start-up replies: an installation accepts them by sending back their
 * key, and acceptance holds for that installation and that key only. Terms reduces each reply to a
 * key and text pair, so that whole states can be compared before and after an acceptance, a
 * restart or a change of the configured terms.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrel.Server.Tests;

[Collection(DatabaseCollection.Name)]
public sealed class TermsTests(PostgresCluster cluster)
{
    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Accepted_terms_are_not_sent_again_to_that_installation_only(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        var other = ServerHarness.NewGuid();

        var first = Terms(await harness.FetchStartUpDataAsync(player));
        Assert.NotEqual("", first.Text);
        await harness.FetchStartUpDataAsync(other);

        // The appended "x" makes a key that was never issued. The request must be refused, and the
        // comparison after it shows that the refusal changed nothing.
        using (var wrongKey = await harness.GetAsync($"/funplay/accept_terms/{player}/{first.Key}x"))
            Assert.Equal(HttpStatusCode.BadRequest, wrongKey.StatusCode);
        Assert.Equal(first, Terms(await harness.FetchStartUpDataAsync(player)));

        Assert.Equal("OK", (await harness.GetJsonAsync($"/funplay/accept_terms/{player}/{first.Key}")).GetProperty("status").GetString());

        // The key is still sent after acceptance; only the text changes. The other installation
        // keeps getting the full pair.
        Assert.Equal((first.Key, ""), Terms(await harness.FetchStartUpDataAsync(player)));
        Assert.Equal(first, Terms(await harness.FetchStartUpDataAsync(other)));

        // The same reply after a restart shows that the acceptance is stored and not merely held
        // in memory.
        await harness.RestartAsync();
        Assert.Equal((first.Key, ""), Terms(await harness.FetchStartUpDataAsync(player)));
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task New_terms_key_asks_every_installation_again(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        var old = Terms(await harness.FetchStartUpDataAsync(player));
        await harness.GetJsonAsync($"/funplay/accept_terms/{player}/{old.Key}");

        // The order matters: the file is edited while the server is down, then published, then
        // read at the restart. Where instances share a database, an edited file alone would be
        // replaced by the shared configuration at start.
        await harness.StopServerAsync();
        var file = JsonNode.Parse(await File.ReadAllTextAsync(harness.ConfigurationPath))!;
        file["terms"]!["key"] = "terms-2";
        file["terms"]!["text"] = "Revised terms.";
        await File.WriteAllTextAsync(harness.ConfigurationPath, file.ToJsonString());
        await harness.PublishConfigurationAsync();
        await harness.RestartAsync();

        Assert.Equal(("terms-2", "Revised terms."), Terms(await harness.FetchStartUpDataAsync(player)));
        // The old key was valid before the change, so this shows that acceptance is checked
        // against the current terms.
        using (var oldKey = await harness.GetAsync($"/funplay/accept_terms/{player}/{old.Key}"))
            Assert.Equal(HttpStatusCode.BadRequest, oldKey.StatusCode);
    }

    /// <summary>
    /// Returns a tuple, whose equality compares key and text together.
    /// </summary>
    private static (string Key, string Text) Terms(JsonElement startUpData)
    {
        var terms = startUpData.GetProperty("data").GetProperty("terms");
        return (terms.GetProperty("key").GetString()!, terms.GetProperty("text").GetString()!);
    }
}
