using System.Diagnostics;
using AppCore.Profile.Tournaments;
using AppCore.Table.Tournament;

namespace AppCore.Table.Headless;

/// <summary>What a headless run of whole sit-and-gos counted.</summary>
public sealed class TournamentRunReport
{
    public int Tournaments { get; set; }
    public int Hands { get; set; }
    public int LongestTournament { get; set; }
    public int HighestLevel { get; set; }
    public int HandsWithAntes { get; set; }
    public int PlayerCashed { get; set; }
    public int PlayerWon { get; set; }
    public long PlayerNet { get; set; }
    /// <summary>How often each style won, by style name ("player" for the player).</summary>
    public SortedDictionary<string, int> Winners { get; } = new();
    public int Violations { get; set; }
    public List<string> FirstViolations { get; } = new();
    public double WallSeconds { get; set; }
}

public sealed partial class TableSimulation
{
    private bool _tournaments;

    /// <summary>
    /// Goes back to the stored sit-and-go, as the lobby's "Resume" does, and plays until the player's tournament is
    /// over and paid; gives the table's tournament, or none when none is stored or it did not end in time.
    /// </summary>
    public TournamentTable? ResumeTournament(double maxSeconds = 3600)
    {
        _tournaments = true;
        if (!_stage.Services.Get<TournamentLedger>().HasOpen) return null;
        _stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
        var tournament = _table?.Tournament;
        if (tournament is null) return null;
        return _clock.AdvanceUntil(() => tournament.Result is not null, maxSeconds) ? tournament : null;
    }

    /// <summary>
    /// Plays <paramref name="count"/> whole sit-and-gos of <paramref name="kind"/> at the real table scene, the bots
    /// playing on to a winner once the player is out, and checks each: the tournament chips are all in play at every
    /// hand, it ends with one winner and five places, the prizes share out the whole pool, and the player's chips
    /// change by his prize less the buy-in, once.
    /// </summary>
    public TournamentRunReport RunTournaments(int count, SitAndGo kind, double stallSeconds = 3600)
    {
        _tournaments = true;
        var report = new TournamentRunReport();
        var watch = Stopwatch.StartNew();
        var ledger = _stage.Services.Get<TournamentLedger>();
        for (var t = 0; t < count; t++)
        {
            void Violation(string what)
            {
                report.Violations++;
                if (report.FirstViolations.Count < 5) report.FirstViolations.Add("tournament " + (t + 1) + ": " + what);
            }
            if (_profile.money < kind.BuyIn) Buy(kind.BuyIn);
            var before = _profile.money;
            if (ledger.Enter(kind) is null)
            {
                Violation("could not be entered");
                break;
            }
            if (_profile.money != before - kind.BuyIn) Violation("the buy-in took " + (before - _profile.money) + " chips, not " + kind.BuyIn);
            _stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
            var tournament = _table?.Tournament;
            if (tournament is null)
            {
                Violation("the table did not open the tournament");
                break;
            }
            tournament.PlayOnWithoutPlayer = true;
            var hands = 0;
            tournament.HandCounted += state =>
            {
                hands++;
                var index = tournament.Schedule.LevelIndex(state.Hands - 1);
                report.HighestLevel = Math.Max(report.HighestLevel, index + 1);
                if (tournament.Schedule.Levels[index].Ante > 0) report.HandsWithAntes++;
                if (state.ChipsInPlay != SitAndGo.StartingStack * SitAndGo.Seats)
                    Violation($"after hand {state.Hands} the seats hold {state.ChipsInPlay} tournament chips, not {SitAndGo.StartingStack * SitAndGo.Seats}");
            };
            var ended = _clock.AdvanceUntil(() => tournament.IsOver, stallSeconds);
            if (!ended)
            {
                Violation("no winner after " + stallSeconds + " game seconds and " + hands + " hands");
                break;
            }
            var state = tournament.State;
            report.Tournaments++;
            report.Hands += hands;
            report.LongestTournament = Math.Max(report.LongestTournament, hands);
            var places = state.Out.Select(s => s.Place ?? 0).Order().ToList();
            if (state.Seats.Count != 1 || !places.SequenceEqual([2, 3, 4, 5, 6])) Violation("it ended with " + state.Seats.Count + " seats in and places " + string.Join(",", places));
            var winner = state.Seats.FirstOrDefault();
            if (winner is not null) report.Winners[winner.Style ?? "player"] = report.Winners.GetValueOrDefault(winner.Style ?? "player") + 1;
            var paid = Enumerable.Range(1, SitAndGo.Seats).Sum(p => Prizes.For(p, kind.Pool));
            if (paid != kind.Pool) Violation("the prizes come to " + paid + ", not the pool of " + kind.Pool);
            var result = tournament.Result;
            if (result is null) Violation("the player was never paid");
            else
            {
                if (result.Prize > 0) report.PlayerCashed++;
                if (result.Place == 1) report.PlayerWon++;
                report.PlayerNet += result.Net;
                if (_profile.money - before != result.Net) Violation($"the player's chips moved by {_profile.money - before}, not his prize {result.Prize} less the buy-in");
            }
            if (ledger.HasOpen) Violation("the tournament is still stored after its end");
            _stage.Scenes.Load(AppCore.Constants.Scenes.Lobby);
        }
        watch.Stop();
        report.WallSeconds = watch.Elapsed.TotalSeconds;
        report.Violations += _report.Errors;
        foreach (var error in _report.FirstErrors) if (report.FirstViolations.Count < 5) report.FirstViolations.Add(error);
        return report;
    }
}
