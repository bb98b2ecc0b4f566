namespace AppCore.Table.Seat;

/// <summary>Runs the odds meter's counting away from the main loop; the meter brings the result back itself.</summary>
public interface IOddsWorker
{
    /// <summary>Starts <paramref name="work"/> on another thread and returns at once.</summary>
    void Start(Action work);
}

/// <summary>The game's worker: the thread pool.</summary>
public sealed class ThreadPoolOddsWorker : IOddsWorker
{
    /// <inheritdoc />
    public void Start(Action work) => ThreadPool.QueueUserWorkItem(_ => work());
}
