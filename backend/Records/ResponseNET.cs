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

    /// <summary>True when the request succeeded.</summary>
    public bool IsSuccess => error.Length == 0;

    /// <summary>A success carrying <paramref name="body"/>.</summary>
    public static ResponseNET Success(string body) => new("", body);

    /// <summary>A failure described by <paramref name="error"/>.</summary>
    public static ResponseNET Failure(string error) => new(error, "");
}
