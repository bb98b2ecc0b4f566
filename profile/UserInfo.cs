using System.Text;
using System.Text.Json;

namespace AppCore.Profile;

/// <summary>
/// The player's stored profile record. Its JSON form has the members "name", "money", "totalMatch", "id", "level" and
/// "avatarIndex", in that order.
/// </summary>
public class UserInfo : AIInfo
{
    /// <summary>The player id.</summary>
    public int id;

    /// <summary>The player level.</summary>
    public int level;

    /// <summary>The index of the player's avatar in the avatar table.</summary>
    public int avatarIndex;

    /// <summary>Makes an empty record.</summary>
    public UserInfo() { }

    /// <summary>Makes a record with the given fields.</summary>
    public UserInfo(int id, string name, int avatarIndex, long money, int level, int totalMatch) =>
        Init(id, name, avatarIndex, money, level, totalMatch);

    /// <summary>Sets every field of the record.</summary>
    public void Init(int id, string name, int avatarIndex, long money, int level, int totalMatch)
    {
        Init(name, money, totalMatch);
        this.id = id;
        this.avatarIndex = avatarIndex;
        this.level = level;
    }

    /// <summary>Writes the record's JSON form, members in their fixed order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteNumber("money", money);
            writer.WriteNumber("totalMatch", totalMatch);
            writer.WriteNumber("id", id);
            writer.WriteNumber("level", level);
            writer.WriteNumber("avatarIndex", avatarIndex);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
