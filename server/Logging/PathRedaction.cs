namespace Kestrel.Server.Logging;

/// <summary>Makes request paths safe to log: the hash key never reaches a log line, right or wrong.</summary>
internal static class PathRedaction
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
        return path.Replace(hashKey, Mask, StringComparison.OrdinalIgnoreCase);
    }
}
