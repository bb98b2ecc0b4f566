using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using System.Threading.RateLimiting;
using Kestrel.Server.Contracts;
using Microsoft.AspNetCore.RateLimiting;

namespace Kestrel.Server.Endpoints;

/// <summary>
/// Limits requests with two token buckets, both of which must allow a request: one per client address, for every
/// request from it, and one per installation (the GUID in the path) at that address. A client that changes GUIDs still
/// draws on its address's bucket, and one that knows another player's GUID drains only its own address's bucket for
/// it. A request over either limit is answered 429 with Retry-After and never reaches the database. Loopback clients
/// (the game that embeds the server, local probes) have no address limit; behind a proxy the address is the one the
/// configured proxies forward.
/// </summary>
internal static partial class InstallationRateLimit
{
    public static void Add(IServiceCollection services, double perSecond, int burst, double perAddressPerSecond, int perAddressBurst)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var key = perSecond > 0 && perAddressPerSecond > 0 ? AddressKey(context.Connection.RemoteIpAddress) : null;
                return key is null
                    ? RateLimitPartition.GetNoLimiter("")
                    : RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(perAddressPerSecond, perAddressBurst));
            });
            var byInstallation = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var key = perSecond > 0 ? PartitionKey(context.Request.Path.Value ?? "", context.Connection.RemoteIpAddress) : null;
                return key is null
                    ? RateLimitPartition.GetNoLimiter("")
                    : RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(perSecond, burst));
            });
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(byAddress, byInstallation);
            limiter.OnRejected = RejectAsync;
        });
    }

    /// <summary>
    /// The installation's bucket a request draws from: "guid:", the installation's identifier and the client's address,
    /// or null for a request without an identifier, which only its address's bucket limits.
    /// </summary>
    public static string? PartitionKey(string path, IPAddress? client)
    {
        var guid = GuidSegment().Match(path);
        return guid.Success ? "guid:" + guid.Value.ToLowerInvariant() + "@" + (Normal(client)?.ToString() ?? "") : null;
    }

    /// <summary>The address's bucket: "ip:" and the client's address, or null for loopback, which is not limited.</summary>
    public static string? AddressKey(IPAddress? client) =>
        client is null || IPAddress.IsLoopback(client) ? null : "ip:" + Normal(client);

    private static IPAddress? Normal(IPAddress? client) => client is { IsIPv4MappedToIPv6: true } ? client.MapToIPv4() : client;

    private static TokenBucketRateLimiterOptions Bucket(double perSecond, int burst) => new()
    {
        TokenLimit = burst,
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1 / perSecond),

        // The partitioned limiter refills idle buckets itself, and a refused request is answered at once rather than
        // queued: the game retries later, and a queue would only hold its connection open.
        AutoReplenishment = false,
        QueueLimit = 0,
    };

    private static async ValueTask RejectAsync(OnRejectedContext rejected, CancellationToken ct)
    {
        var response = rejected.HttpContext.Response;
        var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
        response.Headers.RetryAfter = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        await Results.Json(new StatusReply { Status = "TOO_MANY_REQUESTS", Message = "too many requests from this installation; try again later" },
            WireJsonContext.Replies.StatusReply, statusCode: StatusCodes.Status429TooManyRequests).ExecuteAsync(rejected.HttpContext);
    }

    [GeneratedRegex("[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}")]
    private static partial Regex GuidSegment();
}
