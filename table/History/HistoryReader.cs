using System.Globalization;
using System.Text.Json;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;

namespace AppCore.Table.History;

/// <summary>One hand read back from a history file, with the day of the file it came from.</summary>
public sealed record HistoryEntry(HandRecord Record, DateTimeOffset? Time, string File, int Line);

/// <summary>
/// Reads the newest hands back from the history folder. Only the newest files needed are opened (each day has its
/// own), so a folder of years of play costs no more than the last few days. A damaged line, or one that is not a hand
/// this game can replay, is skipped with a warning naming the file and the line.
/// </summary>
public static class HistoryReader
{
    /// <summary>The newest <paramref name="count"/> hands in <paramref name="folder"/>, newest first; none for a missing folder.</summary>
    public static List<HistoryEntry> Newest(string? folder, int count, ILog log)
    {
        var entries = new List<HistoryEntry>();
        if (folder is null || !Directory.Exists(folder)) return entries;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "hands-*.jsonl");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Cannot read the hand history in " + folder + ": " + e.Message);
            return entries;
        }
        // The names carry the day as yyyy-MM-dd, so their order is the days' order.
        foreach (var file in files.OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            if (entries.Count >= count) break;
            entries.AddRange(ReadNewest(file, count - entries.Count, log));
        }
        return entries;
    }

    // The hands of a day are appended in order, so the newest are at the end: only as many lines are parsed, from the
    // last one up, as the list still needs.
    private static List<HistoryEntry> ReadNewest(string file, int needed, ILog log)
    {
        var read = new List<HistoryEntry>();
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Cannot read the hand history file " + file + ": " + e.Message);
            return read;
        }
        var day = DayOf(file);
        for (var i = lines.Length - 1; i >= 0 && read.Count < needed; i--)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            if (Parse(lines[i], out var problem) is { } record) read.Add(new HistoryEntry(record, record.Time ?? day, file, i + 1));
            else log.Warning($"Skipped line {i + 1} of the hand history file {file}: {problem}");
        }
        return read;
    }

    /// <summary>The hand on <paramref name="line"/>, or none with <paramref name="problem"/> saying why it is not one.</summary>
    public static HandRecord? Parse(string line, out string problem)
    {
        try
        {
            var record = HandHistory.Parse(line);
            // JSON may say null where the game always writes something.
            if (record.Seats is null || record.Deck is null || record.Actions is null || record.Outcome is null
                || record.Seats.Any(s => s is null) || record.Actions.Any(a => a is null) || record.Deck.Any(c => c is null))
                throw new ReplayScriptException("The line lacks the seats, the cards, the actions or the outcome.");
            // The replay's own checks tell a hand from any other JSON: seats, blinds, button and cards.
            ReplayScript.Parse(HandHistory.ReplayJson(record));
            record.Outcome.Pots = (record.Outcome.Pots ?? new List<HandPot>()).Where(p => p is not null).ToList();
            foreach (var pot in record.Outcome.Pots)
            {
                pot.Winners ??= new List<int>();
                pot.Shares ??= new List<long>();
            }
            record.Outcome.Stacks ??= new Dictionary<string, long>();
            record.Outcome.HandTypes ??= new Dictionary<string, string>();
            record.Outcome.Board ??= new List<string>();
            if (record.Deck.Count < record.Seats.Count * 2) throw new ReplayScriptException("The deck holds fewer cards than the seats were dealt.");
            problem = "";
            return record;
        }
        catch (JsonException e)
        {
            problem = "not a hand record (" + e.Message + ")";
        }
        catch (ReplayScriptException e)
        {
            problem = "not a hand this game can replay (" + e.Message + ")";
        }
        return null;
    }

    private static DateTimeOffset? DayOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        return DateTime.TryParseExact(name.Replace("hands-", ""), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? new DateTimeOffset(day, TimeSpan.Zero)
            : null;
    }
}
