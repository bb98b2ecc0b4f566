using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using System.Threading.RateLimiting;
using Kestrel.Server.Contracts;
using Microsoft.AspNetCore.RateLimiting;

namespace Kestrel.Server.Endpoints;

/// <summary>
/// Limits each installation, known by the GUID in its request's path, to a token bucket: a burst of requests at
/// once, then a steady rate. A request over the limit is answered 429 with Retry-After and never reaches the
/// database. Requests without a GUID (the more-games feed, its icons, the health probe) are limited per client
/// address with the same bucket, except from loopback, where the game that embeds the server and local probes live.
/// </summary>
internal static partial class InstallationRateLimit
{
    public static void Add(IServiceCollection services, double perSecond, int burst)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var key = perSecond > 0 ? PartitionKey(context.Request.Path.Value ?? "", context.Connection.RemoteIpAddress) : null;
                return key is null
                    ? RateLimitPartition.GetNoLimiter("")
                    : RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(perSecond, burst));
            });
            limiter.OnRejected = RejectAsync;
        });
    }

    /// <summary>
    /// The bucket a request draws from: "guid:" and the installation's identifier, "ip:" and the client's address
    /// for a request without one, or null for one that is not limited.
    /// </summary>
    public static string? PartitionKey(string path, IPAddress? client)
    {
        var guid = GuidSegment().Match(path);
        if (guid.Success)
            return "guid:" + guid.Value.ToLowerInvariant();
        if (client is null || IPAddress.IsLoopback(client))
            return null;
        return "ip:" + (client.IsIPv4MappedToIPv6 ? client.MapToIPv4() : client);
    }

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
