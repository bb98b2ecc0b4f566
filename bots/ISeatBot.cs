using AppCore.Platform.Timing;

using AppCore.Engine;

namespace AppCore.Bots;

/// <summary>What a bot's seat view needs of the bot it carries: the player to act for, and a decision to start.</summary>
public interface ISeatBot : IDisposable
{
    /// <summary>The player the bot acts for; set before each decision.</summary>
    PKPlayer? Player { get; set; }

    /// <summary>Starts one decision; the bot acts after its thinking pause, through the engine's one action call.</summary>
    Sequence OnWaitingBet();
}
