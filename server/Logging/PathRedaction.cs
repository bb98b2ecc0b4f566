using System.Text.RegularExpressions;

namespace Kestrel.Server.Logging;

/// <summary>
/// Makes request paths safe to log: the hash key never reaches a log line, right or wrong, and an
/// installation's identifier, which is all a claim or a purchase needs, shows only its first 8 characters.
/// </summary>
internal static partial class PathRedaction
{
    public const string Mask = "***";
    private const string StartUpPrefix = "/funplay/get_fun_data/";

    public static string Redact(string path, string hashKey)
    {
        // The start-up request carries the key as its second segment; a wrong key is masked too,
        // as it is often a near miss of the real one.
        if (path.StartsWith(StartUpPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var segments = path.Split('/');
            if (segments.Length > 4)
            {
                segments[4] = Mask;
                path = string.Join('/', segments);
            }
        }

        // Wherever else the key turns up (a mistyped path, a shifted segment) it is masked as well.
        path = path.Replace(hashKey, Mask, StringComparison.OrdinalIgnoreCase);
        return GuidPattern().Replace(path, match => MaskGuid(match.Value));
    }

    /// <summary>Shortens an installation's identifier to what tells installations apart in a log and no more.</summary>
    public static string MaskGuid(string guid) => guid.Length <= 8 ? Mask : guid[..8] + Mask;

    /// <inheritdoc cref="MaskGuid(string)"/>
    public static string MaskGuid(Guid guid) => MaskGuid(guid.ToString("D"));

    // Any run of hex digits in the 8-4-4-4-12 shape, so a malformed path cannot smuggle a whole identifier through.
    [GeneratedRegex("[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}")]
    private static partial Regex GuidPattern();
}
