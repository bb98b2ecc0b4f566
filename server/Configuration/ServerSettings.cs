using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrel.Server.Contracts;

namespace Kestrel.Server.Configuration;

/// <summary>The contents of server.json: the secret the game must present and everything the start-up reply serves.</summary>
internal sealed class ServerSettings
{
    [JsonPropertyName("hashKey")]
    public required string HashKey { get; init; }

    [JsonPropertyName("meta")]
    public required Meta Meta { get; init; }

    [JsonPropertyName("subscription")]
    public required Subscription Subscription { get; init; }

    [JsonPropertyName("products")]
    public required IReadOnlyList<Product> Products { get; init; }

    [JsonPropertyName("terms")]
    public required Terms Terms { get; init; }

    [JsonPropertyName("new_strategy")]
    public required NewStrategy NewStrategy { get; init; }

    public Product? FindProduct(string key) => Products.FirstOrDefault(p => p.Key == key);
}

[JsonSerializable(typeof(ServerSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
    // Strict on purpose: a misspelt member in a hand-edited file would otherwise be dropped silently
    // and the server would serve a default the operator never chose. Comments are welcome, and the
    // text stays readable for whoever edits it.
    public static SettingsJsonContext File { get; } = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
