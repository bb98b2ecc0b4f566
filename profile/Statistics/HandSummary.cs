namespace AppCore.Profile.Statistics;

/// <summary>
/// What one finished hand meant for the player, read by the table from its own record of the hand: the figures the
/// statistics add up, without any of the table's types.
/// </summary>
/// <param name="Level">The index of the level the hand was played at in the level table, or -1 for blinds no level has.</param>
/// <param name="Net">The player's stack at the end less the stack at the start.</param>
/// <param name="Won">The chips the pots paid the player (the player's own bets included), 0 when nothing was won.</param>
/// <param name="AtShowdown">The hand was decided by showing cards, not by everyone else folding.</param>
/// <param name="Vpip">The player put chips in pre-flop by choice: a call, a bet or a raise, never a blind alone.</param>
/// <param name="Pfr">The player raised pre-flop.</param>
/// <param name="HandType">The player's best five cards' type as the engine numbers it (0 royal flush ... 9 high card), or -1 when not shown.</param>
/// <param name="BestCards">The best five cards, when shown.</param>
public sealed record HandSummary(int Level, long Net, long Won, bool AtShowdown, bool Vpip, bool Pfr, int HandType, IReadOnlyList<string> BestCards);
