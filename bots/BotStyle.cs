namespace AppCore.Bots;

/// <summary>
/// How a bot plays: a few weights laid over the decision tables. <see cref="Enter"/> scales going on with a weak hand
/// facing a bet, <see cref="Call"/> scales folding a hand worth going on with, <see cref="Raise"/> scales betting a
/// good hand and <see cref="Bluff"/> scales betting a weak one. A style that <see cref="ReadsBoard"/> counts a made
/// hand only when its hole cards make it better than the board alone. Sharp is the adaptive one: it reads its
/// opponents and the hand's equity instead of the tables.
/// </summary>
public sealed record BotStyle(
    string Name,
    string Badge,
    double Enter,
    double Call,
    double Raise,
    double Bluff,
    bool ReadsBoard,
    bool Adaptive = false,
    double Open = 0,
    double Reraise = 0,
    double Defend = 0)
{
    /// <summary>
    /// Whether the style plays with judgement beyond the tables: opening and defending ranges by starting-hand rank,
    /// position and price, hand strength read against the board, and bets sized to the pot. <see cref="Open"/> is the
    /// share of starting hands it opens first in with many players behind, <see cref="Reraise"/> the share it re-raises
    /// an opening raise with and <see cref="Defend"/> how wide it goes on against a raise at a fair price.
    /// </summary>
    public bool Judges => Open > 0;

    /// <summary>The tables exactly as they are: every weight 1.</summary>
    public static readonly BotStyle Classic = new("Classic", "CLASSIC", 1, 1, 1, 1, false);

    /// <summary>Enters few pots, bets little, and once in rarely lets go.</summary>
    public static readonly BotStyle TightPassive = new("Tight-Passive", "TP", 0.1, 0.2, 0.5, 0.3, true, Open: 0.16, Reraise: 0.03, Defend: 0.7);

    /// <summary>Plays many pots, bets and bluffs often.</summary>
    public static readonly BotStyle LooseAggressive = new("Loose-Aggressive", "LAG", 0.3, 0.25, 1.2, 1.4, true, Open: 0.32, Reraise: 0.09, Defend: 1.0);

    /// <summary>Enters few pots and bets hard with what it plays.</summary>
    public static readonly BotStyle TightAggressive = new("Tight-Aggressive", "TAG", 0.1, 0.3, 1.6, 0.6, true, Open: 0.18, Reraise: 0.06, Defend: 0.8);

    /// <summary>Counts what its opponents do and show, and plays the hand's equity against their likely hands.</summary>
    public static readonly BotStyle Sharp = new("Sharp", "SHARP", 1, 1, 1, 1, true, Adaptive: true);

    /// <summary>Every style, Classic first.</summary>
    public static readonly IReadOnlyList<BotStyle> All = [Classic, TightPassive, LooseAggressive, TightAggressive, Sharp];

    /// <summary>The style's name in lower case, as a command line writes it ("tight-passive").</summary>
    public string Key => Name.ToLowerInvariant();

    /// <summary>
    /// The style named <paramref name="name"/> (its name or its key, in any case). Code names only styles that exist,
    /// so a name that is none is a mistake to hear about, not a seat to fill with Classic unnoticed.
    /// </summary>
    /// <exception cref="ArgumentException">No style has the name.</exception>
    public static BotStyle Named(string name) =>
        TryFind(name, out var style) ? style : throw new ArgumentException($"There is no bot style named '{name}'.", nameof(name));

    /// <summary>
    /// Finds the style named <paramref name="name"/> (its name or its key, in any case), for names that come from
    /// outside (a command line), where the caller says what is wrong with a name that is none.
    /// </summary>
    public static bool TryFind(string? name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out BotStyle? style)
    {
        style = All.FirstOrDefault(s => string.Equals(s.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase));
        return style is not null;
    }

    /// <summary>The row's weights with this style laid over them; the sizes and the kind stay.</summary>
    public TableRow Adjust(TableRow row, bool facingBet)
    {
        double fold = row.Fold, call = row.Call, bet = row.Bet;
        switch (row.Kind)
        {
            case RowKind.Value:
                bet *= Raise;
                break;
            case RowKind.Weak:
                bet *= Bluff;
                break;
            case RowKind.Continue:
                fold *= Call;
                bet *= Raise;
                break;
            case RowKind.Enter when facingBet:
                call *= Enter;
                bet *= Enter * Bluff;
                break;
        }
        var adjusted = row with { Fold = Weight(fold), Call = Weight(call), Bet = Weight(bet) };
        // A style never leaves a row with nothing to choose: the table's own weights are never all zero.
        return adjusted.Fold + adjusted.Call + adjusted.Bet == 0 ? row : adjusted;
    }

    private static int Weight(double value) => (int)Math.Round(Math.Max(0, value), MidpointRounding.AwayFromZero);
}
