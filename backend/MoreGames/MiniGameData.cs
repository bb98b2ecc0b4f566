namespace AppCore.Backend.MoreGames;

/// <summary>One page of the more-games list, as the list address sends it. Only <see cref="data"/> is read.</summary>
public sealed class MiniGameData
{
    /// <summary>Entries per page.</summary>
    public int per_page;

    /// <summary>The page this reply is.</summary>
    public int current_page;

    /// <summary>The next page's address, if any.</summary>
    public string? next_page_url;

    /// <summary>The previous page's address, if any.</summary>
    public string? prev_page_url;

    /// <summary>The first entry's position in the whole list.</summary>
    public int from;

    /// <summary>The last entry's position in the whole list.</summary>
    public int to;

    /// <summary>The games of this page.</summary>
    public MiniGameModel[]? data;

    /// <summary>The publisher's status code.</summary>
    public int status;
}

/// <summary>One game of the more-games list.</summary>
public sealed class MiniGameModel
{
    /// <summary>The game's id.</summary>
    public int id;

    /// <summary>The game's name.</summary>
    public string? name;

    /// <summary>The icon's address.</summary>
    public string? icon;

    /// <summary>One or two sentences about the game.</summary>
    public string? description;

    /// <summary>The game's page.</summary>
    public string? link;

    /// <summary>The game's page in the Android store (not used on the desktop).</summary>
    public string? link_android;

    /// <summary>The game's page in the iOS store (not used on the desktop).</summary>
    public string? link_ios;

    /// <summary>The publisher's status code.</summary>
    public int status;
}

/// <summary>A game's icon: the whole downloaded PNG, its size, and its pivot at the lower left corner.</summary>
public sealed class MoreGameIcon
{
    /// <summary>Makes an icon of a checked PNG.</summary>
    public MoreGameIcon(byte[] png, int width, int height)
    {
        Png = png;
        Width = width;
        Height = height;
    }

    /// <summary>The stand-in for an icon that could not be had: the screen paints a placeholder in its place.</summary>
    public static MoreGameIcon Placeholder { get; } = new([], 0, 0);

    /// <summary>The PNG file's bytes; empty for the placeholder.</summary>
    public byte[] Png { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>True for the stand-in of a failed icon.</summary>
    public bool IsPlaceholder => Png.Length == 0;

    /// <summary>The pivot, as a fraction of the size: the lower left corner.</summary>
    public (float X, float Y) Pivot => (0, 0);
}

/// <summary>One game as the more-games list shows it.</summary>
public sealed class MoreGameItem
{
    /// <summary>The game's id.</summary>
    public int id;

    /// <summary>The game's name.</summary>
    public string name = "";

    /// <summary>The icon; null until it has been downloaded, the placeholder when that failed.</summary>
    public MoreGameIcon? icon;

    /// <summary>One or two sentences about the game.</summary>
    public string description = "";

    /// <summary>The game's page; opened only when it is an http or https address.</summary>
    public string link = "";
}
