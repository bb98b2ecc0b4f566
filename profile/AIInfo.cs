namespace AppCore.Profile;

/// <summary>The identity of one computer-controlled player: a name and the chips it brings to the table.</summary>
public class AIInfo
{
    /// <summary>The display name.</summary>
    public string name = "";

    /// <summary>The chips the bot brings to the table.</summary>
    public long money;

    /// <summary>
    /// The name of the bot's playing style ("Classic", "Tight-Passive", "Loose-Aggressive", "Tight-Aggressive" or
    /// "Sharp"), shown as a badge on its seat.
    /// </summary>
    public string style = OpponentStyles.Classic;

    /// <summary>Always 0 for bots; the player's record carries its own count.</summary>
    public int totalMatch;

    /// <summary>Makes an empty identity.</summary>
    public AIInfo() { }

    /// <summary>Makes an identity with the given fields.</summary>
    public AIInfo(string name, long money, int totalMatch) => Init(name, money, totalMatch);

    /// <summary>Sets every field of the identity.</summary>
    public void Init(string name, long money, int totalMatch)
    {
        this.name = name;
        this.money = money;
        this.totalMatch = totalMatch;
    }
}
