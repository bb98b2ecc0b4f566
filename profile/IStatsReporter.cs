namespace AppCore.Profile;

/// <summary>
/// Sends the player's chip count to the backend statistics. The backend client implements it; the profile only
/// knows this much of it, so it never depends on the layer above.
/// </summary>
public interface IStatsReporter
{
    /// <summary>Reports <paramref name="money"/> chips at <paramref name="level"/>; the outcome is not reported back.</summary>
    void UpdateStatsRequest(long money, float level);
}
