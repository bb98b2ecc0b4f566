using Kestrel.Server.Contracts;
using Kestrel.Server.Data;
using Kestrel.Server.Endpoints;

namespace Kestrel.Server.Logging;

/// <summary>
/// Logs one line per request, with its status and how long it took, and with the hash key masked. ASP.NET's own request logging prints the full
/// address, so it is held at warning level and this takes its place.
/// </summary>
internal sealed class RequestLogging(ILogger log, string hashKey, TimeProvider time, DatabaseOutage outage)
{
    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var started = time.GetTimestamp();
        var path = PathRedaction.Redact(context.Request.Path.Value ?? "", hashKey);
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            log.LogInformation("{Method} {Path} abandoned by the client", context.Request.Method, path);
            return;
        }
        catch (Exception e) when (DatabaseFaults.IsUnavailable(e) && !context.Response.HasStarted)
        {
            // A database that is down, full or restarting is no fault of the request: it may ask again, and the
            // outage is logged once rather than with a stack per request.
            outage.Report(e);
            context.Response.Clear();
            await DatabaseGate.BusyAsync(context, "the database cannot be reached; try again shortly");
        }
        catch (Exception e)
        {
            // Logged here, with the masked path, rather than left to the server's handler.
            log.LogError(e, "{Method} {Path} failed", context.Request.Method, path);
            if (context.Response.HasStarted)
                throw;
            context.Response.Clear();
            await Results.Json(new StatusReply { Status = ReplyStatus.Error, Message = "the server failed to answer" },
                WireJsonContext.Replies.StatusReply, statusCode: StatusCodes.Status500InternalServerError).ExecuteAsync(context);
        }

        if (context.Response.StatusCode < StatusCodes.Status500InternalServerError && DatabaseGate.NeedsDatabase(context.Request.Path))
            outage.Served();
        log.LogInformation("{Method} {Path} {StatusCode} in {Milliseconds} ms", context.Request.Method, path, context.Response.StatusCode,
            time.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }
}
