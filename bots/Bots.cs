using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Bots;

/// <summary>Makes the bot of a style: the game's own bot for Classic, the adaptive one for Sharp, a styled one otherwise.</summary>
public static class Bots
{
    public static ISeatBot Create(BotStyle style, PokerGame game, Scheduler scheduler, IRandom draws, ILog log, IRandom choices, bool explain = false)
    {
        if (style.Adaptive) return new SharpBot(style, game, scheduler, draws, log, choices, explain);
        if (style == BotStyle.Classic && !explain) return new PKBot(game, scheduler, draws, log, choices);
        return new StyledBot(style, game, scheduler, draws, log, choices, explain);
    }
}
