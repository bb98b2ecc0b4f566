using AppCore.Engine;
using AppCore.Platform.Timing;

namespace AppCore.Bots;

/// <summary>A computer player at one seat: it knows what its seat's view shows, and acts through it.</summary>
public interface ISeatBot : IDisposable
{
    /// <summary>The seat the bot plays: all it may know of the hand, and its one way to act.</summary>
    PlayerView Seat { get; }

    /// <summary>Starts one decision; the bot acts after its thinking pause, through the seat's one action call.</summary>
    Sequence OnWaitingBet();
}
