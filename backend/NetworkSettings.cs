namespace AppCore.Backend;

/// <summary>Where the backend is and how long the game waits for it.</summary>
public sealed class NetworkSettings
{
    /// <summary>How long a request may take before it counts as failed, when nothing else is set.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>What the player is told when the backend refuses the hash key, unless the key came from elsewhere.</summary>
    public const string DefaultKeyRefusedText = "The backend refused this game's key; check backendHashKey in settings.json";

    /// <summary>
    /// Makes settings for the backend at <paramref name="baseUrl"/> with <paramref name="hashKey"/>.
    /// <paramref name="keyRefusedText"/> names where the key is set, for the player to mend it when the backend
    /// refuses it; <see cref="DefaultKeyRefusedText"/> when not given.
    /// </summary>
    public NetworkSettings(string baseUrl, string hashKey, TimeSpan? timeout = null, string? keyRefusedText = null)
    {
        BaseUrl = baseUrl;
        HashKey = hashKey;
        Timeout = timeout ?? DefaultTimeout;
        KeyRefusedText = keyRefusedText ?? DefaultKeyRefusedText;
    }

    /// <summary>The backend's origin, such as "https://backend.example"; every request address starts with it.</summary>
    public string BaseUrl { get; }

    /// <summary>The backend's access key. It is a secret: the game never writes it to a log.</summary>
    public string HashKey { get; }

    /// <summary>How long one request may take, reply body included.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The error text of a request whose hash key the backend refused (HTTP 403).</summary>
    public string KeyRefusedText { get; }

    /// <inheritdoc />
    public override string ToString() => $"{BaseUrl} (time-out {Timeout.TotalSeconds} s)";
}
