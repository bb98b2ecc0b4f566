using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Work;
using AppCore.Profile;
using AppCore.Profile.Statistics;

namespace AppCore.Table.History;

/// <summary>
/// Reads what a finished hand meant for the player from the table's record of it, the record the history file is
/// written from. The record keeps the actions as the chips they added; the street each was taken on and whether it
/// raised come from playing the record again through the engine, which reproduces the hand exactly.
/// </summary>
public static class HandStatistics
{
    /// <summary>Adds every hand <paramref name="history"/> records to <paramref name="statistics"/>.</summary>
    public static void Follow(HandHistory history, PlayerStatistics statistics, ILog log)
    {
        history.Recorded += record =>
        {
            // A sit-and-go's hands are played for tournament chips: its own figures count it, when it ends.
            if (record.Tournament is not null) return;
            HandSummary? summary;
            try
            {
                summary = Summarize(record, statistics.Levels);
            }
            catch (ReplayScriptException e)
            {
                // The table seated what the replay refuses (two players of one name): the hand still counts, without
                // the pre-flop reading and the cards that only the replay gives.
                log.Warning("Hand " + record.Hand + " could not be played again for the statistics: " + e.Message);
                summary = Summarize(record, null, statistics.Levels, PokerTable.MainSeat);
            }
            if (summary is not null) statistics.RecordHand(summary);
        };
    }

    /// <summary>
    /// Writes, reads, describes and plays again one made-up hand on <paramref name="work"/>'s thread. The first hand
    /// that ends does all of that on the loop, and the first time costs the JSON serializer's reading of the record's
    /// types and the code's first compilation: about 25 ms and half a megabyte in the frame the hand ends in. The
    /// caches it fills are shared, so the loop's first hand finds them ready.
    /// </summary>
    public static void Prepare(IBackgroundWork work, LevelTable levels, ILog log)
    {
        work.Run(() =>
        {
            var record = new HandRecord
            {
                Hand = 1,
                Rules = 1,
                Time = DateTimeOffset.UnixEpoch,
                SmallBlind = 250,
                BigBlind = 500,
                Button = 0,
                Seats = [new() { Id = 0, Name = "A", Stack = 5000 }, new() { Id = 3, Name = "B", Stack = 5000 }, new() { Id = PokerTable.MainSeat, Name = "C", Stack = 5000 }],
                Deck = ["3d", "8s", "2c", "7h", "As", "Ad", "Ah", "Kd", "Kc", "9s", "4h"],
            };
            // No actions: the replay lets every clock run out, which checks the hand down to a showdown.
            var replay = Replayed(record);
            record.Outcome.Board = replay.Board.ToList();
            foreach (var player in replay.Players)
            {
                record.Outcome.Stacks[player.id.ToString()] = player.money;
                if (player.resultCombination >= 0) record.Outcome.HandTypes[player.id.ToString()] = PokerHands.TypeName(player.resultCombination);
            }
            foreach (var pot in replay.Pots)
            {
                var winners = replay.WinnersOf(pot);
                record.Outcome.Pots.Add(new HandPot { Money = pot.money, Winners = winners.Select(w => w.id).ToList(), Shares = winners.Select(_ => pot.money / winners.Count).ToList() });
            }
            HandHistory.Parse(HandHistory.Serialize(record));
            HandHistory.Describe(record);
            return Summarize(record, levels);
        }, _ => { }, e => log.Debug("The hand history could not be readied before the first hand: " + e.Message));
    }

    /// <summary>What <paramref name="record"/> meant for the player in seat <paramref name="playerId"/>; none when that seat was empty.</summary>
    public static HandSummary? Summarize(HandRecord record, LevelTable levels, int playerId = PokerTable.MainSeat)
    {
        var seat = record.Seats.FirstOrDefault(s => s.Id == playerId);
        if (seat is null) return null;
        var replay = Replayed(record);
        return Summarize(record, replay, levels, playerId);
    }

    /// <summary>Plays <paramref name="record"/> again through the engine.</summary>
    public static ReplayResult Replayed(HandRecord record) => Replay.Run(ReplayScript.Parse(HandHistory.Serialize(record)));

    internal static HandSummary? Summarize(HandRecord record, ReplayResult? replay, LevelTable levels, int playerId)
    {
        var seat = record.Seats.FirstOrDefault(s => s.Id == playerId);
        if (seat is null) return null;
        var outcome = record.Outcome;
        long won = 0;
        foreach (var pot in outcome.Pots)
            for (var i = 0; i < pot.Winners.Count && i < pot.Shares.Count; i++)
                if (pot.Winners[i] == playerId) won += pot.Shares[i];
        var net = outcome.Stacks.TryGetValue(playerId.ToString(), out var after) ? after - seat.Stack : 0;
        var mine = replay?.Steps.Where(s => s.PlayerId == playerId && s.Street == 0).ToList() ?? [];
        var vpip = mine.Any(s => s.Added > 0);
        var pfr = mine.Any(s => s.Raised);
        var player = replay?.Players.FirstOrDefault(p => p.id == playerId);
        var shown = player is { IsFolded: false, resultCombination: >= 0 } && outcome.FoldWinner is null;
        return new HandSummary(LevelOf(record, levels), net, won, outcome.FoldWinner is null, vpip, pfr,
            shown ? player!.resultCombination : -1, shown ? player!.bestCardHands.ToList() : []);
    }

    /// <summary>The position in <paramref name="levels"/> of the level with the hand's blinds, or -1.</summary>
    public static int LevelOf(HandRecord record, LevelTable levels) =>
        Array.FindIndex(levels.gameSettings, l => l.smallBlind == record.SmallBlind && l.bigBlind == record.BigBlind);
}
