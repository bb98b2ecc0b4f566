/*
 * Plays a JSON hand script and reports how the hand ended. Run reads the options, then the script
 * through ReadScript, and only then starts the replay, whose log goes to the error writer. A usage
 * error, or a script that cannot be read, decoded or parsed, ends in a message and exit code 2
 * before a card is played. Print writes the result as text, and ToJson adds the same hand as a
 * closing line when asked.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;

namespace AppCore.App;

/// <summary>"replay FILE": plays one scripted hand through the real engine and payout and prints how it ended.</summary>
internal static class ReplayCommand
{
    public static readonly CommandHelp Help = new(
        "kestrel-holdem replay FILE [options]",
        "plays the hand scripted in FILE (JSON: blinds, button, seats, deck, actions) and prints how it ended",
        [
            new("--json", "end with one line of JSON holding the pots, stacks, board, hand types and the engine's log"),
            CommandHelp.LogLevelOption,
            CommandHelp.HelpOption,
        ]);

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // Looked at before the parsing, which would otherwise refuse a request for help that names
        // no script file.
        if (CommandLine.AsksForHelp(args))
        {
            Help.WriteTo(output);
            return 0;
        }

        string path;
        bool json;
        LogLevel logLevel;
        try
        {
            var line = CommandLine.Parse(args, ["--log-level"], ["--json"]);
            if (line.Positional.Count != 1) throw new UsageException("replay takes exactly one script file.");
            path = line.Positional[0];
            json = line.Has("--json");
            logLevel = line.GetLogLevel();
        }
        catch (UsageException e)
        {
            errors.WriteLine(e.Message);
            errors.WriteLine(Help.UsageLine);
            return 2;
        }

        ReplayScript script;
        try
        {
            // ReadScript can fail in two ways beyond the file system's: a script over the limit is
            // a ReplayScriptException, like a badly written one, and bytes that are not UTF-8
            // raise DecoderFallbackException, which needs its own handler below.
            script = ReplayScript.Parse(ReadScript(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot read the script {path}: {e.Message}");
            return 2;
        }
        catch (ReplayScriptException e)
        {
            errors.WriteLine($"{path}: {e.Message}");
            return 2;
        }
        catch (DecoderFallbackException)
        {
            errors.WriteLine($"{path}: The script is not UTF-8 text.");
            return 2;
        }

        using var sink = new TextLog(errors, minimum: logLevel);
        var result = Replay.Run(script, new Log(sink));
        Print(result, output);
        // Written after the text, so a program reading the output can take the last line alone.
        if (json) output.WriteLine(ToJson(result));
        return 0;
    }

    /// <summary>The most a script file may hold: a hand of seven seats is a few kilobytes.</summary>
    public const int MaxScriptBytes = 4 << 20;

    // Read with a limit, since a path may name a device or a pipe that never ends (/dev/zero, /dev/urandom).
    private static string ReadScript(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        // One byte above the limit tells a full file from one too large: 4,194,304 bytes pass,
        // while a 4,194,305th fills the last place and is refused below.
        var buffer = new byte[MaxScriptBytes + 1];
        var length = 0;
        // Read may return fewer bytes than asked for, so the loop goes on until it returns 0 at
        // the end of the stream or the buffer is full.
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxScriptBytes) throw new ReplayScriptException($"The script is larger than {MaxScriptBytes >> 20} MB; a hand's script is a few kilobytes.");
        // Throws on invalid bytes instead of putting replacement characters into names or cards.
        // GetString keeps a leading byte order mark as a character, so it is trimmed off before
        // the text is parsed.
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(buffer, 0, length).TrimStart('\uFEFF');
    }

    private static void Print(ReplayResult result, TextWriter output)
    {
        output.WriteLine($"board: {string.Join(' ', result.Board)}");
        if (result.RanOutOfActions) output.WriteLine("the script ended before the hand; the remaining turns ran out on their clocks");
        if (result.FoldWinner is { } winner) output.WriteLine($"won by folds: {winner.nickname} takes every pot");
        for (var i = 0; i < result.Pots.Count; i++)
        {
            var pot = result.Pots[i];
            output.WriteLine($"pot {i}: {pot.money} chips, contenders {Names(pot.userInPots)}, winners {Names(result.WinnersOf(pot))}");
        }
        foreach (var player in result.Players)
        {
            // A negative resultCombination marks a player without a ranked hand; his line then
            // ends at his own cards.
            var hand = player.resultCombination >= 0 ? $" {MaskRank.Hand.Describe(player.allCards)} ({string.Join(' ', player.bestCardHands)})" : "";
            output.WriteLine($"seat {player.id} {player.nickname}: {player.money} chips, cards {string.Join(' ', player.hand)}{hand}");
        }
        if (result.Ignored.Count > 0) output.WriteLine($"ignored actions: {string.Join(", ", result.Ignored)}");
    }

    private static string Names(IEnumerable<HandPlayer> players)
    {
        var names = string.Join(", ", players.Select(p => p.nickname));
        return names.Length == 0 ? "none" : names;
    }

    /// <summary>
    /// Seats are keyed by their id as text, so ids must differ or ToDictionary throws. Players
    /// without a ranked hand are in the stacks but not in the hand types. The relaxed encoder
    /// leaves characters such as + and &amp; as they are instead of escaping them.
    /// </summary>
    private static string ToJson(ReplayResult result) => JsonSerializer.Serialize(new
    {
        pots = result.Pots.Select(p => new
        {
            money = p.money,
            contenders = p.userInPots.Select(u => u.id),
            winners = result.WinnersOf(p).Select(w => w.id),
        }),
        stacks = result.Players.ToDictionary(p => p.id.ToString(), p => p.money),
        board = result.Board,
        handTypes = result.Players
            .Where(p => p.resultCombination >= 0)
            .ToDictionary(p => p.id.ToString(), p => ((HandType)p.resultCombination).ToString()),
        ignored = result.Ignored,
        log = result.Log,
        finished = result.Finished,
    }, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
