namespace AppCore.Profile;

/// <summary>The statistics of a game that has no backend to report to (a headless table run): every report is dropped.</summary>
public sealed class NoStatsReporter : IStatsReporter
{
    /// <inheritdoc />
    public void UpdateStatsRequest(long money, float level) { }
}
