namespace AppCore.Backend;

/// <summary>Where the backend is and how long the game waits for it.</summary>
public sealed class NetworkSettings
{
    /// <summary>How long a request may take before it counts as failed, when nothing else is set.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Makes settings for the backend at <paramref name="baseUrl"/> with <paramref name="hashKey"/>.</summary>
    public NetworkSettings(string baseUrl, string hashKey, TimeSpan? timeout = null)
    {
        BaseUrl = baseUrl;
        HashKey = hashKey;
        Timeout = timeout ?? DefaultTimeout;
    }

    /// <summary>The backend's origin, such as "https://backend.example"; every request address starts with it.</summary>
    public string BaseUrl { get; }

    /// <summary>The backend's access key. It is a secret: the game never writes it to a log.</summary>
    public string HashKey { get; }

    /// <summary>How long one request may take, reply body included.</summary>
    public TimeSpan Timeout { get; }

    /// <inheritdoc />
    public override string ToString() => $"{BaseUrl} (time-out {Timeout.TotalSeconds} s)";
}
