namespace AppCore.Platform.Work;

/// <summary>
/// Runs work that would stall a frame (reading a file, a long count) away from the main loop, and hands its result
/// back to the loop, so the callbacks run on the loop's thread and game code needs no locks.
/// </summary>
public interface IBackgroundWork
{
    /// <summary>
    /// Starts <paramref name="work"/> and returns at once. Its result is passed to <paramref name="onLoop"/>, or what it
    /// threw to <paramref name="onFailure"/>, on the loop, in a later frame: never during this call, so the caller
    /// may finish setting itself up after it. <paramref name="work"/> must touch nothing the loop owns.
    /// </summary>
    void Run<T>(Func<T> work, Action<T> onLoop, Action<Exception> onFailure);
}

/// <summary>The short form of <see cref="IBackgroundWork.Run{T}"/>.</summary>
public static class BackgroundWorkExtensions
{
    /// <summary>
    /// Starts <paramref name="work"/> and passes its result to <paramref name="onLoop"/> on the loop; a failure is
    /// thrown again on the loop, where the scheduler reports it, rather than lost on another thread.
    /// </summary>
    public static void Run<T>(this IBackgroundWork background, Func<T> work, Action<T> onLoop) =>
        background.Run(work, onLoop, e => throw new BackgroundWorkException(e));
}

/// <summary>Thrown on the loop for work that failed off it, with what it threw inside.</summary>
public sealed class BackgroundWorkException(Exception inner) : Exception("Work done away from the loop failed: " + inner.Message, inner);
