using AppCore.Platform.Logging;

namespace AppCore.Profile;

/// <summary>The opponents setting: which playing styles the bots at the table are dealt.</summary>
public enum Opponents
{
    /// <summary>Every bot plays the game's classic style.</summary>
    Classic,

    /// <summary>The bots take the styles in turn, so a table has several.</summary>
    Mixed,

    /// <summary>Every bot is the adaptive Sharp.</summary>
    Sharp,
}

/// <summary>The names of the bots' playing styles, as identities carry them, and how the setting deals them.</summary>
public static class OpponentStyles
{
    /// <summary>A style name.</summary>
    public const string Classic = "Classic";
    /// <summary>A style name.</summary>
    public const string TightPassive = "Tight-Passive";
    /// <summary>A style name.</summary>
    public const string LooseAggressive = "Loose-Aggressive";
    /// <summary>A style name.</summary>
    public const string TightAggressive = "Tight-Aggressive";
    /// <summary>A style name.</summary>
    public const string Sharp = "Sharp";

    /// <summary>The order in which a mixed table deals the styles.</summary>
    public static readonly IReadOnlyList<string> MixedOrder = [TightAggressive, LooseAggressive, Sharp, TightPassive, Classic];

    /// <summary>
    /// The setting stored as <paramref name="text"/>; Mixed when none is stored. The stored file is the player's to
    /// edit, so a text that is no setting also plays Mixed, with a warning that says so, rather than stopping the game.
    /// </summary>
    public static Opponents Parse(string? text, ILog log)
    {
        if (string.IsNullOrEmpty(text)) return Opponents.Mixed;
        if (Enum.TryParse<Opponents>(text, ignoreCase: true, out var value) && Enum.IsDefined(value)) return value;
        log.Warning($"The stored opponents setting \"{text}\" is none of {string.Join(", ", Enum.GetNames<Opponents>())}; Mixed stands in");
        return Opponents.Mixed;
    }

    /// <summary>The style of the <paramref name="index"/>-th bot dealt under <paramref name="setting"/>.</summary>
    public static string StyleFor(Opponents setting, int index) => setting switch
    {
        Opponents.Classic => Classic,
        Opponents.Sharp => Sharp,
        _ => MixedOrder[((index % MixedOrder.Count) + MixedOrder.Count) % MixedOrder.Count],
    };
}
