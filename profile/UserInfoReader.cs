using System.Text.Json;

namespace AppCore.Profile;

/// <summary>
/// Reads a stored profile record by member name, as much of it as can be read. The chip count decides: a record whose
/// "money" cannot be read is unreadable as a whole; any other member that is missing or of the wrong kind takes the
/// value a new record would have.
/// </summary>
internal static class UserInfoReader
{
    public sealed record Result(UserInfo? Record, IReadOnlyList<string> UnreadMembers);

    public static Result Read(string json, UserInfo defaults)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            return new Result(null, ["money"]);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new Result(null, ["money"]);

            var unread = new List<string>();
            if (!TryReadMoney(root, out var money)) return new Result(null, ["money"]);
            var record = new UserInfo(
                ReadInt(root, "id", defaults.id, unread),
                ReadString(root, "name", defaults.name, unread),
                ReadInt(root, "avatarIndex", defaults.avatarIndex, unread),
                money,
                ReadInt(root, "level", defaults.level, unread),
                ReadInt(root, "totalMatch", defaults.totalMatch, unread));
            return new Result(record, unread);
        }
    }

    private static bool TryReadMoney(JsonElement root, out long money)
    {
        money = 0;
        if (!root.TryGetProperty("money", out var value) || value.ValueKind != JsonValueKind.Number) return false;
        if (value.TryGetInt64(out money)) return true;

        // A hand-edited or foreign record may carry 1.5E6 or 1000.0; whole chips are what it means.
        if (!value.TryGetDouble(out var real) || !double.IsFinite(real) || Math.Abs(real) >= 9.2e18) return false;
        money = (long)Math.Truncate(real);
        return true;
    }

    private static int ReadInt(JsonElement root, string member, int fallback, List<string> unread)
    {
        if (root.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            return number;
        unread.Add(member);
        return fallback;
    }

    private static string ReadString(JsonElement root, string member, string fallback, List<string> unread)
    {
        if (root.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String) return value.GetString()!;
        unread.Add(member);
        return fallback;
    }
}
