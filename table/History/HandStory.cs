using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Profile;

namespace AppCore.Table.History;

/// <summary>
/// A recorded hand told street by street, as the history viewer shows it: the seats, the blinds, every action with
/// its chips, the board as it came, the cards shown at the showdown and who won each pot. The streets and the
/// engine's reading of each action come from playing the record again.
/// </summary>
public static class HandStory
{
    private static readonly string[] Streets = ["Pre-flop", "Flop", "Turn", "River"];

    /// <summary>The lines telling <paramref name="record"/>, from the seat of <paramref name="playerId"/>.</summary>
    public static List<string> Tell(HandRecord record, int playerId = PokerTable.MainSeat)
    {
        var replay = HandStatistics.Replayed(record);
        var names = record.Seats.ToDictionary(s => s.Id, s => s.Id == playerId ? s.Name + " (you)" : s.Name);
        string Name(int id) => names.GetValueOrDefault(id, "seat " + id);
        var lines = new List<string>();
        var byId = replay.Players.ToDictionary(p => p.id);
        var seats = record.Seats.OrderBy(s => s.Id).Select(s => Name(s.Id) + " " + ChipText.Whole(s.Stack) + (s.Id == record.Button ? " (button)" : ""));
        lines.Add("Seats: " + string.Join(", ", seats));
        if (byId.TryGetValue(playerId, out var me)) lines.Add("Your cards: " + string.Join(" ", me.hand));
        var blinds = Blinds(record, replay);
        var board = replay.Board;
        var timedOut = TimedOut(record, replay);
        var street = -1;
        for (var index = 0; index < replay.Steps.Count; index++)
        {
            var step = replay.Steps[index];
            while (street < step.Street)
            {
                street++;
                lines.Add("");
                lines.Add(StreetTitle(street, board));
                if (street == 0) lines.AddRange(blinds.Select(b => "  " + Name(b.Id) + " posts the " + b.What + " " + ChipText.Whole(b.Chips)));
            }
            lines.Add("  " + Name(step.PlayerId) + " " + Action(step, replay.Steps, street) + (timedOut.Contains(index) ? " (time ran out)" : ""));
        }
        // A board run out with nobody left to bet still shows its streets.
        while (street < 3 && board.Count > StreetCards(street))
        {
            street++;
            lines.Add("");
            lines.Add(StreetTitle(street, board));
        }
        if (record.Outcome.FoldWinner is null)
        {
            lines.Add("");
            lines.Add("Showdown");
            foreach (var player in replay.Players.Where(p => !p.IsFolded && p.resultCombination >= 0))
                lines.Add("  " + Name(player.id) + " shows " + string.Join(" ", player.hand) + ": " + MaskRank.Hand.Describe(player.allCards));
        }
        lines.Add("");
        lines.Add("Pots");
        for (var i = 0; i < record.Outcome.Pots.Count; i++)
        {
            var pot = record.Outcome.Pots[i];
            var winners = pot.Winners.Select((id, k) => Name(id) + " " + ChipText.Whole(k < pot.Shares.Count ? pot.Shares[k] : 0));
            lines.Add("  " + (i == 0 ? "Main pot" : "Side pot " + i) + " " + ChipText.Whole(pot.Money) + ": won by " + string.Join(", ", winners));
        }
        return lines;
    }

    // The engine's steps are the record's actions it accepted, in order, then the turns a short record left to the
    // clock; a step whose action was a time-out, or that came after the record's last action, ran out of time.
    private static HashSet<int> TimedOut(HandRecord record, ReplayResult replay)
    {
        var ignored = replay.Ignored.ToHashSet();
        var accepted = record.Actions.Where((_, i) => !ignored.Contains(i)).ToList();
        var timedOut = new HashSet<int>();
        for (var i = 0; i < replay.Steps.Count; i++)
            if (i >= accepted.Count || accepted[i].Timeout == true) timedOut.Add(i);
        return timedOut;
    }

    private static int StreetCards(int street) => street switch { < 1 => 0, 1 => 3, 2 => 4, _ => 5 };

    private static string StreetTitle(int street, IReadOnlyList<string> board) =>
        street == 0 ? Streets[0] : Streets[street] + ": " + string.Join(" ", board.Take(StreetCards(street)));

    private static string Action(ReplayStep step, List<ReplayStep> steps, int street)
    {
        var opened = steps.TakeWhile(s => !ReferenceEquals(s, step)).Any(s => s.Street == street && s.Raised);
        return step.Type switch
        {
            BetType.FOLD when step.Left => "leaves the table and folds",
            BetType.FOLD => "folds",
            BetType.CHECK => "checks",
            BetType.CALL => "calls " + ChipText.Whole(step.Added),
            BetType.ALLIN when step.Raised => "goes all in to " + ChipText.Whole(step.StreetBet),
            BetType.ALLIN => "calls all in " + ChipText.Whole(step.Added),
            _ when street > 0 && !opened => "bets " + ChipText.Whole(step.StreetBet),
            _ => "raises to " + ChipText.Whole(step.StreetBet),
        };
    }

    // The blinds are the engine's, not the player's actions: the two seats after the button, as the replay posted them.
    private static List<(int Id, string What, long Chips)> Blinds(HandRecord record, ReplayResult replay)
    {
        var small = replay.Players.FirstOrDefault(p => p.status is SeatRole.SMALL_BLIND or SeatRole.DEALER_SMALLBLIND);
        var big = replay.Players.FirstOrDefault(p => p.status is SeatRole.BIG_BLIND or SeatRole.DEALER_BIGBLIND);
        var list = new List<(int, string, long)>();
        if (small is not null) list.Add((small.id, "small blind", Math.Min(record.SmallBlind, record.Seats.First(s => s.Id == small.id).Stack)));
        if (big is not null) list.Add((big.id, "big blind", Math.Min(record.BigBlind, record.Seats.First(s => s.Id == big.id).Stack)));
        return list;
    }
}
