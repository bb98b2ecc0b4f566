namespace Kestrel.Server.Data;

/// <summary>
/// Where the server keeps installations, terms acceptances and chips waiting to be claimed: SQLite in the data
/// folder by default, or a PostgreSQL database that several server instances share.
/// </summary>
internal interface IServerStore : IAsyncDisposable
{
    /// <summary>Names the database for a log line or a message, with any password masked.</summary>
    string Description { get; }

    /// <summary>Records that the installation fetched its start-up data, creating it on its first visit.</summary>
    Task RegisterInstallationAsync(string guid, bool isTablet, CancellationToken ct);

    Task<bool> InstallationExistsAsync(string guid, CancellationToken ct);

    /// <summary>Stores the latest chip count and level, or returns false for an installation never seen.</summary>
    Task<bool> UpdateStatsAsync(string guid, long chips, double level, CancellationToken ct);

    Task<bool> HasAcceptedTermsAsync(string guid, string termsKey, CancellationToken ct);

    /// <summary>Records the acceptance; accepting the same terms again keeps the first instant.</summary>
    Task AcceptTermsAsync(string guid, string termsKey, CancellationToken ct);

    /// <summary>
    /// Queues coins for the next claim, or returns false and queues nothing when they would take the installation's
    /// unclaimed chips and its last reported balance together past <see cref="Configuration.ServerSettingsFile.MaxCoins"/>.
    /// </summary>
    Task<bool> QueueGrantAsync(string guid, long coins, string source, CancellationToken ct);

    /// <summary>
    /// Queues a purchase's coins once per purchase id: a retry of the same purchase (the game lost the reply)
    /// queues nothing more and answers with the coins the first one queued. Null when the coins would pass the
    /// maximum, as <see cref="QueueGrantAsync"/> refuses them.
    /// </summary>
    Task<long?> QueuePurchaseAsync(string guid, long coins, string source, string purchaseId, CancellationToken ct);

    Task<bool> HasUnclaimedGrantsAsync(string guid, CancellationToken ct);

    /// <summary>
    /// Marks every unclaimed grant of the installation as claimed and returns their sum (0 when none waits).
    /// With a claim id, the grants are recorded against it, and a repeat of the same id pays nothing new but
    /// answers with the same sum: the game asks again when it could not save what the first answer paid. It pays at
    /// most <see cref="Configuration.ServerSettingsFile.MaxCoins"/>, the oldest grants first; the rest wait for a later claim.
    /// </summary>
    Task<long> ClaimAsync(string guid, string? claimId, CancellationToken ct);

    /// <summary>Makes one round trip to the database; throws when it cannot be reached.</summary>
    Task PingAsync(CancellationToken ct);

    /// <summary>
    /// For a database that several instances share: stores <paramref name="contents"/> as the configuration of them
    /// all unless an instance stored one first, and returns the one stored. Null for a database of one instance, whose
    /// configuration is its own server.json.
    /// </summary>
    Task<string?> ShareConfigurationAsync(string contents, CancellationToken ct);
}
