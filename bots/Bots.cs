using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Bots;

/// <summary>Makes the bot of a style: the game's own bot for Classic, the adaptive one for Sharp, a styled one otherwise.</summary>
public static class Bots
{
    /// <summary>Makes the bot of <paramref name="style"/> that plays <paramref name="seat"/>.</summary>
    public static ISeatBot Create(BotStyle style, PlayerView seat, Scheduler scheduler, IRandom draws, ILog log, IRandom choices, bool explain = false)
    {
        if (style.Adaptive) return new SharpBot(style, seat, scheduler, draws, log, choices, explain);
        if (style == BotStyle.Classic && !explain) return new ClassicBot(seat, scheduler, draws, log, choices);
        return new StyledBot(style, seat, scheduler, draws, log, choices, explain);
    }
}
