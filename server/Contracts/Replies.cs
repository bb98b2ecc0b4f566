using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrel.Server.Contracts;

/// <summary>The claim reply, read by the game as its claim result.</summary>
internal sealed class ClaimRequestResult
{
    [JsonPropertyName("needs_to_claim")]
    public required bool NeedsToClaim { get; init; }

    [JsonPropertyName("status")]
    public required string Status { get; init; }

    [JsonPropertyName("coins")]
    public required double Coins { get; init; }
}

/// <summary>The purchase reply: the chips the purchase queued for the next claim.</summary>
internal sealed class PurchaseResult
{
    [JsonPropertyName("status")]
    public required string Status { get; init; }

    [JsonPropertyName("coins")]
    public required double Coins { get; init; }
}

/// <summary>The reply of requests whose body the game does not read (accept terms, statistics) and of refusals.</summary>
internal sealed class StatusReply
{
    [JsonPropertyName("status")]
    public required string Status { get; init; }

    [JsonPropertyName("message")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Message { get; init; }

    /// <summary>The server's version, on the health probe's answers, so an operator sees which build each instance runs.</summary>
    [JsonPropertyName("version")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Version { get; init; }
}

internal static class ReplyStatus
{
    public const string Ok = "OK";
    public const string BadRequest = "BAD_REQUEST";
    public const string Forbidden = "FORBIDDEN";
    public const string NotFound = "NOT_FOUND";
    public const string Error = "ERROR";
    public const string Unavailable = "UNAVAILABLE";
    public const string Refused = "REFUSED";
}

[JsonSerializable(typeof(FunData))]
[JsonSerializable(typeof(ClaimRequestResult))]
[JsonSerializable(typeof(PurchaseResult))]
[JsonSerializable(typeof(StatusReply))]
internal sealed partial class WireJsonContext : JsonSerializerContext
{
    // The replies are read by the game, never embedded in a page, so apostrophes and accents can stay
    // as they are instead of turning into \u escapes.
    public static WireJsonContext Replies { get; } =
        new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
