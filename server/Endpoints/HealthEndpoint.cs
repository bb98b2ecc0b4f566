using Kestrel.Server.Contracts;
using Kestrel.Server.Data;
using Kestrel.Server.Logging;

namespace Kestrel.Server.Endpoints;

/// <summary>
/// GET /health for a load balancer or an orchestrator: 200 {"status":"ok","version":...} once a round trip to the database
/// succeeds, 503 otherwise, so that an instance that lost its database is taken out of rotation.
/// </summary>
internal sealed class HealthEndpoint(IServerStore store, DatabaseOutage outage)
{
    public const string Path = "/health";

    // A probe that hangs is as bad as one that fails; the load balancer's own timeout is usually a few seconds.
    private static readonly TimeSpan RoundTripLimit = TimeSpan.FromSeconds(3);

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(Path, CheckAsync);

    private async Task<IResult> CheckAsync(CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(RoundTripLimit);
        try
        {
            await store.PingAsync(limit.Token);
            return Results.Json(new StatusReply { Status = "ok", Version = ServerVersion.Text }, WireJsonContext.Replies.StatusReply);
        }
        catch (Exception e) when (!ct.IsCancellationRequested)
        {
            // A probe asks every few seconds; the outage says once that the database is gone, not once a probe.
            outage.Report(e);
            return Results.Json(new StatusReply { Status = "unavailable", Message = "the database cannot be reached", Version = ServerVersion.Text },
                WireJsonContext.Replies.StatusReply, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
