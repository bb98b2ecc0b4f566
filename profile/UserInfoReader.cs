using System.Text.Json;

namespace AppCore.Profile;

/// <summary>
/// Reads a stored profile record member by member, keeping every member that reads: one bad member never costs the
/// others. Chips out of the game's range are brought within it; any other member that is missing or of the wrong kind,
/// chips too, takes the value a new record would have. Only a text that is no JSON object at all gives no record.
/// </summary>
internal static class UserInfoReader
{
    /// <summary>What was read: the record (null when nothing could be), and what was mended in it, a line a member.</summary>
    public sealed record Result(UserInfo? Record, IReadOnlyList<MendedMember> Mended);

    /// <summary>A member that did not read as stored, and what it holds now, in words for the player.</summary>
    public sealed record MendedMember(string Name, string Now);

    public static Result Read(string json, UserInfo defaults)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            return new Result(null, []);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new Result(null, []);

            var mended = new List<MendedMember>();
            var record = new UserInfo(
                ReadInt(root, "id", defaults.id, mended),
                ReadString(root, "name", defaults.name, mended),
                ReadInt(root, "avatarIndex", defaults.avatarIndex, mended),
                ReadMoney(root, defaults.money, mended),
                ReadInt(root, "level", defaults.level, mended),
                ReadInt(root, "totalMatch", defaults.totalMatch, mended));
            return new Result(record, mended);
        }
    }

    private static long ReadMoney(JsonElement root, long fallback, List<MendedMember> mended)
    {
        const string member = "money";
        if (!root.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.Number)
        {
            mended.Add(new MendedMember(member, $"{ChipText.Whole(fallback)}, a new game's chips"));
            return fallback;
        }

        // A hand-edited or foreign record may carry 1.5E6 or 1000.0; whole chips are what it means. A number past the
        // end of a long reads as a double too, and is then only too large.
        long money;
        if (value.TryGetInt64(out var whole)) money = whole;
        else if (value.TryGetDouble(out var real)) money = (long)Math.Clamp(Math.Truncate(real), -1e18, 1e18);
        else money = value.GetRawText().StartsWith('-') ? -1 : long.MaxValue;
        if (money is >= 0 and <= UserProfile.MaxMoney) return money;
        var bounded = Math.Clamp(money, 0, UserProfile.MaxMoney);
        mended.Add(new MendedMember(member, money < 0
            ? "0, since chips cannot be fewer"
            : $"{ChipText.Whole(bounded)}, the most the game holds"));
        return bounded;
    }

    private static int ReadInt(JsonElement root, string member, int fallback, List<MendedMember> mended)
    {
        if (root.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            return number;
        mended.Add(new MendedMember(member, $"{fallback}, as in a new game"));
        return fallback;
    }

    private static string ReadString(JsonElement root, string member, string fallback, List<MendedMember> mended)
    {
        if (root.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String) return value.GetString()!;
        mended.Add(new MendedMember(member, $"\"{fallback}\", a new game's name"));
        return fallback;
    }
}
