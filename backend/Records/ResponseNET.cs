namespace AppCore.Backend;

/// <summary>The outcome of one backend request, as its callback receives it.</summary>
public sealed class ResponseNET
{
    /// <summary>The error text; empty on success.</summary>
    public string error = "";

    /// <summary>The reply body; empty on failure.</summary>
    public string response = "";

    /// <summary>Makes an outcome.</summary>
    public ResponseNET(string error, string response)
    {
        this.error = error;
        this.response = response;
    }

    /// <summary>
    /// The HTTP status of a failure the backend answered (404, 503, ...); 0 on success and when no answer came, so a
    /// caller can tell a refusal from a request that may never have arrived.
    /// </summary>
    public int HttpStatus { get; private init; }

    /// <summary>True when the request succeeded.</summary>
    public bool IsSuccess => error.Length == 0;

    /// <summary>A success carrying <paramref name="body"/>.</summary>
    public static ResponseNET Success(string body) => new("", body);

    /// <summary>A failure described by <paramref name="error"/>.</summary>
    public static ResponseNET Failure(string error) => new(error, "");

    /// <summary>A failure the backend answered with the status <paramref name="httpStatus"/>, described by <paramref name="error"/>.</summary>
    public static ResponseNET Failure(string error, int httpStatus) => new(error, "") { HttpStatus = httpStatus };
}
