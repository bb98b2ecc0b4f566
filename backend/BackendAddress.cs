using System.Text.RegularExpressions;

namespace AppCore.Backend;

/// <summary>
/// The rules a backend's settings must follow before the game sends anything: the base URL is an absolute http or
/// https origin, plain http only on the loopback interface (the hash key travels in the path), and the hash key is 32
/// lowercase hexadecimal characters.
/// </summary>
public static partial class BackendAddress
{
    /// <summary>
    /// Checks <paramref name="text"/> as a base URL and gives it back without a trailing slash; on failure
    /// <paramref name="problem"/> says why in a sentence fit for the player or the operator.
    /// </summary>
    public static bool TryNormalizeBaseUrl(string? text, out string baseUrl, out string problem)
    {
        baseUrl = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "The backend URL is empty.";
            return false;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"The backend URL \"{text}\" is not an http or https address.";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = $"The backend URL \"{text}\" must not carry a user name, a query or a fragment.";
            return false;
        }
        if (!IsSafe(uri))
        {
            problem = $"The backend URL \"{text}\" must use https: plain http is only allowed on this machine's loopback address.";
            return false;
        }
        baseUrl = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        problem = "";
        return true;
    }

    /// <summary>True when a request to <paramref name="uri"/> may be sent: https anywhere, http only on loopback.</summary>
    public static bool IsSafe(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>True when <paramref name="key"/> has the form of a hash key: 32 lowercase hexadecimal characters.</summary>
    public static bool IsHashKey(string? key) => key is not null && HashKeyPattern().IsMatch(key);

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex HashKeyPattern();
}
