using System.Globalization;
using Kestrel.Server.Contracts;

namespace Kestrel.Server.Endpoints;

/// <summary>
/// Lets as many requests reach the database at once as the instance has connections to it, and queues the rest for a
/// bounded wait. A request holds one connection at a time, so the pool is never exhausted; one that has waited its
/// time out is answered 503 with Retry-After, which the game treats as "ask again later", and never 500.
/// </summary>
internal sealed class DatabaseGate(int connections, TimeSpan wait, TimeProvider time)
{
    /// <summary>What a client is told to wait after a 503, in seconds.</summary>
    public const int RetryAfterSeconds = 1;

    private readonly SemaphoreSlim _slots = new(connections, connections);

    /// <summary>Whether a request goes to the database: the game's requests and the health probe do, the feed does not.</summary>
    public static bool NeedsDatabase(PathString path) =>
        path.StartsWithSegments("/funplay", StringComparison.OrdinalIgnoreCase) || path.StartsWithSegments(HealthEndpoint.Path, StringComparison.OrdinalIgnoreCase);

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (!NeedsDatabase(context.Request.Path))
        {
            await next(context);
            return;
        }

        if (!_slots.Wait(0))
        {
            using var limit = new CancellationTokenSource(wait, time);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, context.RequestAborted);
            try
            {
                await _slots.WaitAsync(either.Token);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested && !context.RequestAborted.IsCancellationRequested)
            {
                await BusyAsync(context, "the server is busy; try again shortly");
                return;
            }
        }

        try
        {
            await next(context);
        }
        finally
        {
            _slots.Release();
        }
    }

    /// <summary>Answers 503 with Retry-After: the request may succeed when asked again.</summary>
    public static Task BusyAsync(HttpContext context, string message)
    {
        context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Results.Json(new StatusReply { Status = ReplyStatus.Unavailable, Message = message }, WireJsonContext.Replies.StatusReply,
            statusCode: StatusCodes.Status503ServiceUnavailable).ExecuteAsync(context);
    }
}
