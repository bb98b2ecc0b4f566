/*
 * Shapes the start-up reply, with FunData at the root and the profile and terms nested in its
 * body. Meta, Subscription, Product, Terms and NewStrategy are also what ServerSettings reads from
 * server.json, so renaming a JSON member changes both the reply and the operators' files. A
 * required member that is absent makes deserialization fail; ranges and uniqueness are checked
 * separately by ServerSettingsFile.
 */
using System.Text.Json.Serialization;

namespace Kestrel.Server.Contracts;

// The member names below are what the game's JSON mapper reads by field name, so they are
// part of the wire format and must never follow C# naming.

internal sealed class FunData
{
    [JsonPropertyName("status")]
    public required string Status { get; init; }

    [JsonPropertyName("needs_to_claim")]
    public required bool NeedsToClaim { get; init; }

    [JsonPropertyName("data")]
    public required FunDataBody Data { get; init; }

    /// <summary>
    /// Sits at the root beside data, not inside the body with the profile and terms.
    /// </summary>
    [JsonPropertyName("new_strategy")]
    public required NewStrategy NewStrategy { get; init; }
}

internal sealed class FunDataBody
{
    [JsonPropertyName("profile")]
    public required Profile Profile { get; init; }

    [JsonPropertyName("terms")]
    public required Terms Terms { get; init; }
}

internal sealed class Profile
{
    [JsonPropertyName("meta")]
    public required Meta Meta { get; init; }

    [JsonPropertyName("subscription")]
    public required Subscription Subscription { get; init; }

    [JsonPropertyName("products")]
    public required IReadOnlyList<Product> Products { get; init; }
}

/// <summary>
/// A usable configuration has gp_coins and both durations above 0, and sc_coins_min between 0 and
/// sc_coins_max.
/// </summary>
internal sealed class Meta
{
    [JsonPropertyName("gp_coins")]
    public required int GpCoins { get; init; }

    [JsonPropertyName("gp_duration")]
    public required int GpDuration { get; init; }

    [JsonPropertyName("sc_coins_max")]
    public required int ScCoinsMax { get; init; }

    [JsonPropertyName("sc_coins_min")]
    public required int ScCoinsMin { get; init; }

    [JsonPropertyName("sc_duration")]
    public required int ScDuration { get; init; }

    // Optional: a game that finds no wheel here spins its own.
    [JsonPropertyName("wheel")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<WheelSegment>? Wheel { get; init; }
}

/// <summary>
/// A multiplier of 0 would mean neither coins nor spins, so the settings check refuses it.
/// </summary>
internal sealed class WheelSegment
{
    // Above 0: that many times the wheel's base prize in coins; below 0: that many free spins.
    [JsonPropertyName("multiplier")]
    public required int Multiplier { get; init; }

    /// <summary>
    /// Proportions need not add up to 100, only to more than 0; a single 0 is allowed.
    /// </summary>
    [JsonPropertyName("proportion")]
    public required int Proportion { get; init; }
}

internal sealed class Terms
{
    /// <summary>
    /// The store records acceptance by terms key, not by text, so editing the text alone does not
    /// make a new set of terms to accept.
    /// </summary>
    [JsonPropertyName("key")]
    public required string Key { get; init; }

    [JsonPropertyName("text")]
    public required string Text { get; init; }
}

internal sealed class Product
{
    [JsonPropertyName("title")]
    public required string Title { get; init; }

    [JsonPropertyName("product_id")]
    public required string ProductId { get; init; }

    /// <summary>
    /// Unique among the products and limited to path-safe characters, because FindProduct looks
    /// products up by it.
    /// </summary>
    [JsonPropertyName("key")]
    public required string Key { get; init; }

    [JsonPropertyName("price")]
    public required double Price { get; init; }

    /// <summary>
    /// A double on the wire, but the settings check admits only whole numbers from 1 to 2^53, which
    /// convert exactly to the long that the store queues.
    /// </summary>
    [JsonPropertyName("coins")]
    public required double Coins { get; init; }

    [JsonPropertyName("most_popular")]
    public required bool MostPopular { get; init; }
}

internal sealed class Subscription
{
    [JsonPropertyName("product_id")]
    public required string ProductId { get; init; }

    [JsonPropertyName("key")]
    public required string Key { get; init; }

    [JsonPropertyName("coins")]
    public required double Coins { get; init; }

    [JsonPropertyName("trial_period")]
    public required double TrialPeriod { get; init; }

    [JsonPropertyName("is_vip")]
    public required bool IsVip { get; init; }

    [JsonPropertyName("title")]
    public required string Title { get; init; }

    [JsonPropertyName("price")]
    public required double Price { get; init; }
}

internal sealed class NewStrategy
{
    /// <summary>
    /// May be empty, as in the default configuration, but may not hold null entries.
    /// </summary>
    [JsonPropertyName("vars")]
    public required IReadOnlyList<Strategy> Vars { get; init; }

    [JsonPropertyName("name")]
    public required string Name { get; init; }
}

internal sealed class Strategy
{
    /// <summary>
    /// The leading underscore belongs to the JSON name, here and in the next member.
    /// </summary>
    [JsonPropertyName("_operator")]
    public required string Operator { get; init; }

    [JsonPropertyName("_value")]
    public required float Value { get; init; }

    [JsonPropertyName("common_name")]
    public required string CommonName { get; init; }
}
