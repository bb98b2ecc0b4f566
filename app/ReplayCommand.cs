using System.Text.Encodings.Web;
using System.Text.Json;
using AppCore.Engine;
using AppCore.Engine.Headless;

namespace AppCore.App;

/// <summary>"replay FILE": plays one scripted hand through the real engine and payout and prints how it ended.</summary>
internal static class ReplayCommand
{
    private const string Usage = "usage: replay FILE [--json]";

    public static int Run(string[] args)
    {
        string path;
        bool json;
        try
        {
            var line = CommandLine.Parse(args, [], ["--json"]);
            if (line.Positional.Count != 1) throw new UsageException("replay takes exactly one script file.");
            path = line.Positional[0];
            json = line.Has("--json");
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        ReplayScript script;
        try
        {
            script = ReplayScript.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot read the script {path}: {e.Message}");
            return 2;
        }
        catch (ReplayScriptException e)
        {
            Console.Error.WriteLine($"{path}: {e.Message}");
            return 2;
        }

        var result = Replay.Run(script);
        Print(result);
        if (json) Console.WriteLine(ToJson(result));
        return 0;
    }

    private static void Print(ReplayResult result)
    {
        Console.WriteLine($"board: {string.Join(' ', result.Board)}");
        if (result.RanOutOfActions) Console.WriteLine("the script ended before the hand; the remaining turns ran out on their clocks");
        if (result.FoldWinner is { } winner) Console.WriteLine($"won by folds: {winner.nickname} takes every pot");
        for (var i = 0; i < result.Pots.Count; i++)
        {
            var pot = result.Pots[i];
            Console.WriteLine($"pot {i}: {pot.money} chips, contenders {Names(pot.userInPots)}, winners {Names(result.WinnersOf(pot))}");
        }
        foreach (var player in result.Players)
        {
            var hand = player.resultCombination >= 0 ? $" {PK.CardToString(player.resultCombination)} ({string.Join(' ', player.bestCardHands)})" : "";
            Console.WriteLine($"seat {player.id} {player.nickname}: {player.money} chips, cards {string.Join(' ', player.hand)}{hand}");
        }
        if (result.Ignored.Count > 0) Console.WriteLine($"ignored actions: {string.Join(", ", result.Ignored)}");
    }

    private static string Names(IEnumerable<PKPlayer> players)
    {
        var names = string.Join(", ", players.Select(p => p.nickname));
        return names.Length == 0 ? "none" : names;
    }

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
            .ToDictionary(p => p.id.ToString(), p => ((PK.PokerType)p.resultCombination).ToString()),
        ignored = result.Ignored,
        log = result.Log,
        finished = result.Finished,
    }, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
