using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Randomness;

namespace AppCore.Bots;

/// <summary>Lets a bot of a given style (the game's own bot by default) play a seat of a headless table, pause and all.</summary>
public sealed class BotPolicy : ISeatPolicy, IDisposable
{
    private readonly SeatContext _seat;
    private readonly IRandom? _choices;
    private readonly BotStyle _style;
    private readonly bool _explain;
    private ISeatBot? _bot;
    private PlayerView? _view;

    public BotPolicy(SeatContext seat, IRandom? choices = null) : this(seat, BotStyle.Classic, false, choices)
    {
    }

    /// <param name="seat">The seat's id, draws, loop and log.</param>
    /// <param name="style">How the bot plays.</param>
    /// <param name="explain">Write a line for every decision saying why.</param>
    /// <param name="choices">The weighted choice's generator; the seat's own draws when none.</param>
    public BotPolicy(SeatContext seat, BotStyle style, bool explain, IRandom? choices = null)
    {
        _seat = seat;
        _style = style;
        _explain = explain;
        _choices = choices;
    }

    public void OnTurn(PlayerView seat)
    {
        Watch(seat);
        _bot!.OnWaitingBet();
    }

    /// <summary>Starts watching <paramref name="seat"/> before the first turn, so an adaptive bot counts from the first hand.</summary>
    public void Watch(PlayerView seat)
    {
        if (ReferenceEquals(seat, _view)) return;
        _bot?.Dispose();
        _bot = Bots.Create(_style, seat, _seat.Scheduler, _seat.Random, _seat.Log, _choices ?? _seat.Random, _explain);
        _view = seat;
    }

    public void Dispose() => _bot?.Dispose();

    /// <summary>
    /// Builds the hand evaluator's tables now (about a tenth of a second on one core) instead of in the first decision,
    /// so that a caller can do it before it starts timing hands or while it has other waits.
    /// </summary>
    public static void PrepareTables() =>
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MaskRank.Hand).TypeHandle);
}
