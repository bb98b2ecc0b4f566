using AppCore.Platform.Http;

namespace AppCore.Platform.Work;

/// <summary>The game's background work: the thread pool, with every result posted to the queue the loop drains.</summary>
public sealed class ThreadPoolWork(ReplyQueue loop) : IBackgroundWork
{
    /// <inheritdoc />
    public void Run<T>(Func<T> work, Action<T> onLoop, Action<Exception> onFailure)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onLoop);
        ArgumentNullException.ThrowIfNull(onFailure);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            T result;
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                // A pool thread that throws ends the process; the failure belongs to the loop, which asked for the work.
                loop.Post(() => onFailure(e));
                return;
            }
            loop.Post(() => onLoop(result));
        });
    }
}
