namespace Kestrel.Server.Logging;

/// <summary>
/// Logs a database outage as one warning when it begins, a count of the requests it turned away every 10 seconds
/// while it lasts, and a line when the database answers again, instead of a stack trace per request: an outage
/// under load would otherwise write hundreds of megabytes of the same trace.
/// </summary>
internal sealed class DatabaseOutage(ILogger log, string database, TimeProvider time)
{
    /// <summary>How often a lasting outage says how many requests it turned away.</summary>
    public static readonly TimeSpan CountEvery = TimeSpan.FromSeconds(10);

    private readonly Lock _gate = new();
    private volatile bool _down;
    private DateTimeOffset _since;
    private DateTimeOffset _counted;
    private long _turnedAway;
    private long _total;

    /// <summary>Records a request the database could not serve.</summary>
    public void Report(Exception e)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            _total++;
            if (!_down)
            {
                (_down, _since, _counted, _turnedAway) = (true, now, now, 0);
                log.LogWarning("The database {Database} cannot be used ({Reason}); requests that need it are answered 503 until it answers again",
                    database, Reason(e));
                return;
            }

            _turnedAway++;
            if (now - _counted < CountEvery)
                return;
            log.LogWarning("The database {Database} still cannot be used ({Reason}): {Count} requests answered 503 in the last {Seconds} s",
                database, Reason(e), _turnedAway, (long)(now - _counted).TotalSeconds);
            (_counted, _turnedAway) = (now, 0);
        }
    }

    /// <summary>Records a request the database served; the first after an outage ends it.</summary>
    public void Served()
    {
        if (!_down)
            return;
        lock (_gate)
        {
            if (!_down)
                return;
            _down = false;
            log.LogInformation("The database {Database} answers again after {Seconds} s; {Count} requests were answered 503 meanwhile",
                database, (long)(time.GetUtcNow() - _since).TotalSeconds, _total);
            _total = 0;
        }
    }

    // The driver's first line says what happened; its stack says nothing an operator can act on.
    private static string Reason(Exception e)
    {
        var message = e.Message;
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
