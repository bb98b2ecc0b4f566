using System.Globalization;
using AppCore.Platform.Logging;
using AppCore.Shell;

namespace AppCore.Table.History;

/// <summary>
/// The statistics page's chip graph read from the hand history's day files: only the files of the last seven days are
/// opened, and the player's stack before and after each of his hands is all that is taken from them.
/// </summary>
public sealed class ChipHistory(string? folder, TimeProvider time, ILog log) : IChipHistory
{
    /// <summary>The days the week's series covers, today included.</summary>
    public const int Days = 7;

    /// <summary>
    /// The longest break between two hands of one sitting: a player who comes back later, or sits at another level,
    /// starts a new one.
    /// </summary>
    public static readonly TimeSpan LongestBreak = TimeSpan.FromMinutes(10);

    /// <inheritdoc />
    public ChipSeries Read()
    {
        var now = time.GetLocalNow();
        if (folder is null || !Directory.Exists(folder)) return ChipSeries.None;
        var first = now.Date.AddDays(1 - Days);
        var records = new List<HandRecord>();
        try
        {
            foreach (var file in Directory.GetFiles(folder, "hands-*.jsonl").Order(StringComparer.Ordinal))
            {
                if (!DateTime.TryParseExact(Path.GetFileNameWithoutExtension(file)["hands-".Length..], "yyyy-MM-dd", CultureInfo.InvariantCulture,
                        DateTimeStyles.None, out var day) || day < first) continue;
                foreach (var line in HistoryReader.ReadLines(file))
                    if (!string.IsNullOrWhiteSpace(line) && HistoryReader.Parse(line, out _) is { } record)
                    {
                        record.Time ??= new DateTimeOffset(day, now.Offset);
                        records.Add(record);
                    }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Cannot read the hand history in " + folder + " for the chip graph: " + e.Message);
        }
        return Series(records, now);
    }

    /// <summary>The two series of <paramref name="records"/> as they stand at <paramref name="now"/>.</summary>
    public static ChipSeries Series(IEnumerable<HandRecord> records, DateTimeOffset now)
    {
        var since = now.Date.AddDays(1 - Days);
        var mine = records
            .Where(r => r.Time is { } t && t.LocalDateTime.Date >= since && t <= now)
            .Select(r => (Record: r, Seat: r.Seats.FirstOrDefault(s => s.Id == PokerTable.MainSeat)))
            .Where(h => h.Seat is not null && h.Record.Outcome.Stacks.ContainsKey(h.Seat.Id.ToString()))
            .OrderBy(h => h.Record.Time)
            .ThenBy(h => h.Record.Hand)
            .ToList();
        if (mine.Count == 0) return ChipSeries.None;
        var start = mine.Count - 1;
        while (start > 0 && SameSitting(mine[start - 1].Record, mine[start].Record)) start--;
        List<long> Chips(int from) =>
            [mine[from].Seat!.Stack, .. mine.Skip(from).Select(h => h.Record.Outcome.Stacks[h.Seat!.Id.ToString()])];
        return new ChipSeries(Chips(start), Chips(0));
    }

    private static bool SameSitting(HandRecord earlier, HandRecord later) =>
        earlier.BigBlind == later.BigBlind && earlier.SmallBlind == later.SmallBlind && later.Time - earlier.Time <= LongestBreak;
}
