using System.Collections.Concurrent;

namespace Kestrel.Server.Endpoints;

/// <summary>
/// Remembers for a few seconds which identifiers the database did not know, so that a client repeating requests for an
/// installation that never fetched its start-up data is answered 404 without a trip to the database each time. An
/// installation that registers here is forgotten at once; one that registers on another instance sharing the
/// database is answered 404 here for at most <see cref="Remembered"/>, and the game asks again later.
/// </summary>
internal sealed class UnknownInstallations(TimeProvider time)
{
    public static readonly TimeSpan Remembered = TimeSpan.FromSeconds(10);

    // Enough for any burst of made-up identifiers to be served from memory, little enough to stay small.
    private const int MostRemembered = 100_000;

    private readonly ConcurrentDictionary<string, DateTimeOffset> _until = new(StringComparer.Ordinal);

    public bool IsUnknown(string guid)
    {
        if (!_until.TryGetValue(guid, out var until))
            return false;
        if (time.GetUtcNow() < until)
            return true;
        _until.TryRemove(guid, out _);
        return false;
    }

    public void Remember(string guid)
    {
        if (_until.Count >= MostRemembered)
            _until.Clear();
        _until[guid] = time.GetUtcNow() + Remembered;
    }

    public void Forget(string guid) => _until.TryRemove(guid, out _);
}
