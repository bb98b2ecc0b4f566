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

    /// <summary>
    /// The longest line read as a hand: far above any hand the game writes (a few kilobytes), far below what would
    /// stall the viewer. A longer line is skipped unread, with a warning.
    /// </summary>
    public const int MaxLineBytes = 1 << 20;

    // The hands of a day are appended in order, so the newest are at the end: only as many lines are parsed, from the
    // last one up, as the list still needs.
    private static List<HistoryEntry> ReadNewest(string file, int needed, ILog log)
    {
        var read = new List<HistoryEntry>();
        List<string?> lines;
        try
        {
            lines = ReadLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Cannot read the hand history file " + file + ": " + e.Message);
            return read;
        }
        var day = DayOf(file);
        for (var i = lines.Count - 1; i >= 0 && read.Count < needed; i--)
        {
            if (lines[i] is not { } line)
            {
                log.Warning($"Skipped line {i + 1} of the hand history file {file}: it is longer than {MaxLineBytes / (1 << 20)} MB");
                continue;
            }
            if (string.IsNullOrWhiteSpace(line)) continue;
            if (Parse(line, out var problem) is { } record) read.Add(new HistoryEntry(record, record.Time ?? day, file, i + 1));
            else log.Warning($"Skipped line {i + 1} of the hand history file {file}: {problem}");
        }
        return read;
    }

    /// <summary>
    /// The lines of <paramref name="file"/>, each null that is longer than <see cref="MaxLineBytes"/>: such a line is
    /// passed over as it streams by, never held whole, so one damaged line of hundreds of megabytes costs no memory.
    /// </summary>
    public static List<string?> ReadLines(string file)
    {
        var lines = new List<string?>();
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        var buffer = new byte[1 << 16];
        var line = new MemoryStream();
        var tooLong = false;
        int count;
        while ((count = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            var start = 0;
            while (start < count)
            {
                var end = Array.IndexOf(buffer, (byte)'\n', start, count - start);
                var piece = (end < 0 ? count : end) - start;
                if (!tooLong && line.Length + piece > MaxLineBytes)
                {
                    tooLong = true;
                    line.SetLength(0);
                }
                if (!tooLong) line.Write(buffer, start, piece);
                if (end < 0) break;
                lines.Add(tooLong ? null : Text(line));
                line.SetLength(0);
                tooLong = false;
                start = end + 1;
            }
        }
        if (tooLong) lines.Add(null);
        else if (line.Length > 0) lines.Add(Text(line));
        // A file saved by an editor may begin with the byte-order mark, which is no part of the first hand.
        if (lines is [{ } first, ..] && first.StartsWith('\uFEFF')) lines[0] = first[1..];
        return lines;
    }

    /// <summary>
    /// The lines of <paramref name="file"/> with anything but white space on them, counted as the bytes stream by: no
    /// line is ever held, so a damaged line of hundreds of megabytes costs no memory.
    /// </summary>
    public static int CountLines(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        var buffer = new byte[1 << 16];
        var lines = 0;
        var filled = false;
        int count;
        while ((count = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            foreach (var b in buffer.AsSpan(0, count))
            {
                if (b == '\n')
                {
                    if (filled) lines++;
                    filled = false;
                }
                else if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or 0x0B or 0x0C))
                {
                    filled = true;
                }
            }
        }
        return filled ? lines + 1 : lines;
    }

    private static string Text(MemoryStream line)
    {
        var bytes = line.GetBuffer().AsSpan(0, (int)line.Length);
        if (bytes.Length > 0 && bytes[^1] == '\r') bytes = bytes[..^1];
        return System.Text.Encoding.UTF8.GetString(bytes);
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
