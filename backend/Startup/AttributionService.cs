using AppCore.Platform.Logging;

namespace AppCore.Backend;

/// <summary>The install-attribution service, started once per run with the installation's identifier as the customer id.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service for <paramref name="customerUserId"/>; a second start in the same run changes nothing.</summary>
    void Start(string customerUserId);
}

/// <summary>
/// The attribution of this edition: no outside service, only a record of the customer id the run was attributed
/// to, kept on the instance and written to the log once.
/// </summary>
public sealed class AttributionService : IAttributionService
{
    private readonly ILog _log;

    /// <summary>Makes the service, which writes to <paramref name="log"/>.</summary>
    public AttributionService(ILog log) => _log = log;

    /// <summary>The customer id of this run, or none before the start.</summary>
    public string? CustomerUserId { get; private set; }

    /// <inheritdoc />
    public void Start(string customerUserId)
    {
        if (CustomerUserId is not null) return;
        CustomerUserId = customerUserId;
        _log.Info("Attribution started for customer user id " + customerUserId);
    }
}
