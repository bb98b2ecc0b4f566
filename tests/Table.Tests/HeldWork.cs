using AppCore.Platform.Work;

namespace Table.Tests;

/// <summary>
/// Background work held until the test lets it run, on the test's own thread, which is the loop's: the result is
/// handed over as soon as the work ends.
/// </summary>
public sealed class HeldWork : IBackgroundWork
{
    private readonly List<(Action Run, Action<Exception> Fail)> _held = new();

    public int Count => _held.Count;

    public void Run<T>(Func<T> work, Action<T> onLoop, Action<Exception> onFailure) => _held.Add((() =>
    {
        T result;
        try
        {
            result = work();
        }
        catch (Exception e)
        {
            onFailure(e);
            return;
        }
        onLoop(result);
    }, onFailure));

    /// <summary>The one job held, taken out to be run when the test chooses.</summary>
    public Action Take()
    {
        var job = Assert.Single(_held);
        _held.Clear();
        return job.Run;
    }

    public void RunAll()
    {
        var jobs = _held.ToList();
        _held.Clear();
        foreach (var job in jobs) job.Run();
    }

    /// <summary>Ends every job held as though its work had thrown <paramref name="error"/>.</summary>
    public void FailAll(Exception error)
    {
        var jobs = _held.ToList();
        _held.Clear();
        foreach (var job in jobs) job.Fail(error);
    }
}
