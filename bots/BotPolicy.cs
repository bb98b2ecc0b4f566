using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Randomness;

namespace AppCore.Bots;

/// <summary>Lets a <see cref="PKBot"/> play a seat of a headless table, pause and all.</summary>
public sealed class BotPolicy(SeatContext seat, IRandom? choices = null) : ISeatPolicy, IDisposable
{
    private PKBot? _bot;
    private PokerGame? _game;

    public void OnTurn(PokerGame game, PKPlayer player)
    {
        if (!ReferenceEquals(game, _game))
        {
            _bot?.Dispose();
            _bot = new PKBot(game, seat.Scheduler, seat.Random, seat.Log, choices ?? seat.Random);
            _game = game;
        }
        _bot!.Init(player);
        _bot.OnWaitingBet();
    }

    public void Dispose() => _bot?.Dispose();

    /// <summary>
    /// Builds the hand evaluator's tables now (about a tenth of a second on one core) instead of in the first decision,
    /// so that a caller can do it before it starts timing hands or while it has other waits.
    /// </summary>
    public static void PrepareTables() =>
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MaskRank.Hand).TypeHandle);
}
