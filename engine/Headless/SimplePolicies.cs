using static AppCore.Engine.PKPlayer;

namespace AppCore.Engine.Headless;

/// <summary>A calling station: checks when it may, otherwise calls whatever is bet (all in when short), never folds.</summary>
public sealed class CallPolicy : ISeatPolicy
{
    public void OnTurn(PokerGame game, PKPlayer player)
    {
        var (amount, type) = Choose(game);
        game.setBetMoney(player.id, amount, type, false);
    }

    public static (long Amount, PKBetType Type) Choose(PokerGame game)
    {
        if (game.minBet == 0) return (0, PKBetType.CHECK);
        return game.minBet >= game.maxRaise ? (game.maxRaise, PKBetType.ALLIN) : (game.minBet, PKBetType.CALL);
    }
}

/// <summary>
/// A maniac: puts in the least raise whenever it may, up to four raises of its own in a betting round, and calls
/// after that. It never folds.
/// </summary>
public sealed class ManiacPolicy : ISeatPolicy
{
    public const int RaisesPerRound = 4;

    private List<string>? _board;
    private int _round = -1;
    private int _raises;

    public void OnTurn(PokerGame game, PKPlayer player)
    {
        // Every hand gets a new board list, so the list and the round index name the betting round.
        if (!ReferenceEquals(_board, game.boardCards) || _round != game.roundIndex)
        {
            _board = game.boardCards;
            _round = game.roundIndex;
            _raises = 0;
        }
        var stack = game.maxRaise;
        if (_raises < RaisesPerRound && stack > game.minBet)
        {
            // With nothing to call the engine would take a bet of one chip; the least real bet is a big blind.
            var least = Math.Min(stack, game.minBet == 0 ? game.maxStake : Math.Max(game.minRaise, game.minBet + 1));
            _raises++;
            game.setBetMoney(player.id, least, least == stack ? PKBetType.ALLIN : PKBetType.RAISE, false);
            return;
        }
        var (amount, type) = CallPolicy.Choose(game);
        game.setBetMoney(player.id, amount, type, false);
    }
}
