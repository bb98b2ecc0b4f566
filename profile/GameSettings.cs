using AppCore.Platform.Audio;
using AppCore.Platform.Resources;

namespace AppCore.Profile;

/// <summary>One table level: its name, blinds, buy-ins, art and music.</summary>
public sealed class GameSettings
{
    /// <summary>The picture on the lobby tile and on the new-level popup.</summary>
    public Sprite? sprite;

    /// <summary>The level's name as written; the lobby tile shows it in lower case.</summary>
    public string name = "";

    /// <summary>
    /// Chips needed to enter the level, and the key by which a level is looked up again in the level table, so
    /// every level of a table has its own.
    /// </summary>
    public long minBuyIn;

    /// <summary>The table's small blind.</summary>
    public long smallBlind;

    /// <summary>The table's big blind; also the least a seat must keep to stay at the table.</summary>
    public long bigBlind;

    /// <summary>The level's maximum buy-in; configured with the level, not read by the rules.</summary>
    public long maxBuyIn;

    /// <summary>The music of the table scene.</summary>
    public AudioClip? backgroundMusic;

    /// <summary>The table art of the table scene.</summary>
    public Sprite? tableSprite;

    /// <summary>The floor art of the table scene.</summary>
    public Sprite? floorSprite;

    /// <inheritdoc />
    public override string ToString() => name;
}
