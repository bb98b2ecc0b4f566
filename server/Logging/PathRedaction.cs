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

        path = MaskGuidSegment(path);

        // Wherever else the key turns up (a mistyped path, a shifted segment) it is masked as well.
        path = path.Replace(hashKey, Mask, StringComparison.OrdinalIgnoreCase);
        return GuidPattern().Replace(path, match => MaskGuid(match.Value));
    }

    // Whatever stands where a route takes the installation's identifier is masked, in any form: the server refuses all
    // but the canonical one, but the refused request is logged, and 32 bare hex digits or a braced GUID are the same id.
    private static string MaskGuidSegment(string path)
    {
        var segments = path.Split('/');
        if (segments.Length < 4 || !segments[1].Equals("funplay", StringComparison.OrdinalIgnoreCase)) return path;
        var at = segments[2].ToLowerInvariant() switch
        {
            "get_fun_data" => 5,
            "accept_terms" or "claim" or "update_stats" or "purchase" => 3,
            _ => -1,
        };
        if (at < 0 || at >= segments.Length || segments[at].Length == 0) return path;
        segments[at] = MaskGuid(segments[at]);
        return string.Join('/', segments);
    }

    /// <summary>Shortens an installation's identifier to what tells installations apart in a log and no more.</summary>
    public static string MaskGuid(string guid) => guid.Length <= 8 ? Mask : guid[..8] + Mask;

    /// <inheritdoc cref="MaskGuid(string)"/>
    public static string MaskGuid(Guid guid) => MaskGuid(guid.ToString("D"));

    // Any run of hex digits in the 8-4-4-4-12 shape, so a malformed path cannot smuggle a whole identifier through.
    [GeneratedRegex("[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}")]
    private static partial Regex GuidPattern();
}
