using AppCore.Platform.Logging;
using AppCore.Platform.Timing;

namespace AppCore.Desktop;

/// <summary>
/// Tells the log, once, of a problem keeping the painted pictures or packed textures for the next start; the writing
/// runs in the background, but the log is written from the loop's thread only.
/// </summary>
internal sealed class SavingReport(Task<string?>? saving, ILog log)
{
    private bool _reported;

    /// <summary>Reports the writing from the loop as soon as it has ended.</summary>
    public void Watch(Scheduler scheduler)
    {
        if (saving == null) return;
        IDisposable? poll = null;
        poll = scheduler.AddUpdate(_ =>
        {
            if (!saving.IsCompleted) return;
            poll!.Dispose();
            Report();
        });
    }

    /// <summary>
    /// Waits, a while, for the writing to end and reports it: a short run must not cut the kept files off half
    /// written; they are complete or absent anyway.
    /// </summary>
    public void Finish()
    {
        saving?.Wait(TimeSpan.FromSeconds(10));
        Report();
    }

    private void Report()
    {
        if (_reported || saving is not { IsCompleted: true }) return;
        _reported = true;
        if (saving.Result is { } problem) log.Warning(problem);
    }
}
