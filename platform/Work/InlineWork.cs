using AppCore.Platform.Timing;

namespace AppCore.Platform.Work;

/// <summary>
/// Background work for headless runs and tests: the work runs at once on the caller's thread, and its result is handed
/// over at the scheduler's next frame, as the thread pool's would be. Same clock, same order, every time.
/// </summary>
public sealed class InlineWork(Scheduler scheduler) : IBackgroundWork
{
    /// <inheritdoc />
    public void Run<T>(Func<T> work, Action<T> onLoop, Action<Exception> onFailure)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onLoop);
        ArgumentNullException.ThrowIfNull(onFailure);
        T result;
        try
        {
            result = work();
        }
        catch (Exception e)
        {
            scheduler.NextFrame(() => onFailure(e));
            return;
        }
        scheduler.NextFrame(() => onLoop(result));
    }
}
