using System.Globalization;

namespace Kestrel.Server.LoadTest;

/// <summary>
/// One installation's requests in the order the game makes them: start-up data first (which registers it), then
/// statistics as its chips change, now and then a store purchase and the claim that collects it, each with an id the
/// game would keep so that a retry is paid once, and start-up data again as if the game were started anew.
/// </summary>
internal sealed class SimulatedInstallation(string hashKey)
{
    private const string Pack = "chips_10k";

    private readonly string _guid = Guid.NewGuid().ToString("D");
    private long _step;
    private long _chips = 5_000_000;

    public string NextPath()
    {
        var step = _step++;
        if (step % 50 == 0)
            return $"/funplay/get_fun_data/0/{hashKey}/{_guid}";
        _chips += step % 2 == 0 ? 1_500 : -1_000;
        return (step % 10) switch
        {
            3 => $"/funplay/purchase/{_guid}/{Pack}?purchase_id=p{step}",
            4 or 9 => $"/funplay/claim/{_guid}?claim_id=c{step}",
            _ => string.Create(CultureInfo.InvariantCulture, $"/funplay/update_stats/{_guid}/{_chips}/{step / 100.0:0.##}"),
        };
    }

    /// <summary>Names a request without the hash key, for a message.</summary>
    public string Describe(string path) => path.Replace(hashKey, "***", StringComparison.Ordinal);
}
