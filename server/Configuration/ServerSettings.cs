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

    /// <summary>The per-installation request limit; absent in files written before there was one, which get the default.</summary>
    [JsonPropertyName("rateLimit")]
    public RateLimitSettings? RateLimit { get; init; }

    public Product? FindProduct(string key) => Products.FirstOrDefault(p => p.Key == key);
}

/// <summary>How many requests a second one installation may make, and how many at once after a quiet spell.</summary>
internal sealed class RateLimitSettings
{
    public const double DefaultPerSecond = 20;
    public const int DefaultBurst = 40;

    // An address may be a household or an office behind one router, each player asking a handful of times a minute.
    public const double DefaultPerAddressPerSecond = 50;
    public const int DefaultPerAddressBurst = 100;

    /// <summary>Requests a second once the burst is spent; 0 turns the limit off.</summary>
    [JsonPropertyName("perSecond")]
    public required double PerSecond { get; init; }

    [JsonPropertyName("burst")]
    public required int Burst { get; init; }

    /// <summary>Requests a second from one client address, whatever installations it names; absent in older files.</summary>
    [JsonPropertyName("perAddressPerSecond")]
    public double? PerAddressPerSecond { get; init; }

    [JsonPropertyName("perAddressBurst")]
    public int? PerAddressBurst { get; init; }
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
