using System.Collections.Concurrent;
using AppCore.Platform.Timing;

namespace AppCore.Platform.Http;

/// <summary>
/// Hands work finished on other threads (completed HTTP requests) to the main loop. Any thread may
/// <see cref="Post"/>; the loop runs what was posted, in posting order, when it calls <see cref="Drain"/> (once a
/// frame once <see cref="Attach"/>ed to the scheduler). So request callbacks run on the loop's thread and game code
/// needs no locks.
/// </summary>
public sealed class ReplyQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly SemaphoreSlim _posted = new(0);

    /// <summary>Number of posted actions the loop has not run yet.</summary>
    public int Count => _pending.Count;

    /// <summary>Queues <paramref name="action"/> for the loop. Safe to call from any thread.</summary>
    public void Post(Action action)
    {
        _pending.Enqueue(action);
        _posted.Release();
    }

    /// <summary>Runs every queued action on the calling thread, which must be the loop's.</summary>
    public void Drain()
    {
        // Actions posted while draining wait for the next frame, so one busy frame cannot starve the loop.
        for (var n = _pending.Count; n > 0 && _pending.TryDequeue(out var action); n--) action();
    }

    /// <summary>Drains the queue once every frame of <paramref name="scheduler"/> until the returned handle is disposed.</summary>
    public IDisposable Attach(Scheduler scheduler) => scheduler.AddUpdate(_ => Drain(), this);

    /// <summary>
    /// Completes once something has been posted since an earlier wait consumed the last post. A host with nothing
    /// else to do (a headless run, a test) awaits it instead of spinning; it may complete for a post already drained.
    /// </summary>
    public Task WaitForPostAsync(CancellationToken cancellationToken = default) => _posted.WaitAsync(cancellationToken);
}
