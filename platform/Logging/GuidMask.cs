using System.Text.RegularExpressions;

namespace AppCore.Platform.Logging;

/// <summary>
/// Shortens identifiers in the 8-4-4-4-12 form to their first 8 characters and "***": enough to tell two
/// installations apart in a log, too little to act as one of them.
/// </summary>
public static partial class GuidMask
{
    /// <summary>What stands in for the hidden part.</summary>
    public const string Mask = "***";

    /// <summary>The masked form of one identifier.</summary>
    public static string MaskGuid(string guid) => guid.Length <= 8 ? Mask : guid[..8] + Mask;

    /// <summary>
    /// <paramref name="text"/> with every identifier in it masked; text without one comes back as the same string.
    /// </summary>
    public static string MaskGuids(string text)
    {
        // The shortest identifier is 36 characters with four dashes: most lines can be passed over unread.
        if (text.Length < 36 || !text.Contains('-')) return text;
        return GuidPattern().Replace(text, match => MaskGuid(match.Value));
    }

    // Any run of hex digits in the identifier's shape, wherever it stands (a path segment, a query, a sentence).
    [GeneratedRegex("[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}")]
    private static partial Regex GuidPattern();
}
