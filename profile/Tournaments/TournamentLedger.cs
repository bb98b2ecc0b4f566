using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Profile.Statistics;
using StoreKeys = AppCore.Constants.StoreKeys;

namespace AppCore.Profile.Tournaments;

/// <summary>
/// The one road of a sit-and-go's chips between the profile and the tournament: the buy-in is taken in the same save
/// that stores the new tournament, the state is saved after every hand, and the prize is credited in the same save
/// that removes the tournament and counts it in the statistics. Whatever moment a kill comes at, the buy-in is taken
/// once and the prize paid once: a tournament that is no longer stored pays nothing.
/// </summary>
public sealed class TournamentLedger
{
    private readonly IKeyValueStore _store;
    private readonly UserProfile _profile;
    private readonly PlayerStatistics _statistics;
    private readonly ProfileStore _identities;
    private readonly ILog _log;

    /// <summary>The ledger of the player of <paramref name="profile"/>, whose bots are named by <paramref name="identities"/>.</summary>
    public TournamentLedger(IKeyValueStore store, UserProfile profile, PlayerStatistics statistics, ProfileStore identities, ILog log)
    {
        _store = store;
        _profile = profile;
        _statistics = statistics;
        _identities = identities;
        _log = log;
    }

    /// <summary>The seat the player sits at, at every table.</summary>
    public const int PlayerSeat = 6;

    /// <summary>The bots' styles, one each: every kind of player, Sharp twice.</summary>
    public static readonly IReadOnlyList<string> BotStyles =
        [OpponentStyles.Sharp, OpponentStyles.TightAggressive, OpponentStyles.LooseAggressive, OpponentStyles.TightPassive, OpponentStyles.Sharp];

    /// <summary>True while a tournament is stored: the lobby offers to resume it.</summary>
    public bool HasOpen => _store.HasKey(StoreKeys.Tournament);

    /// <summary>
    /// The tournament stored, if any. One that cannot be read is kept aside, its buy-in given back, and the log says
    /// why: the player loses nothing he paid.
    /// </summary>
    public TournamentState? Open()
    {
        if (!HasOpen) return null;
        var text = _store.GetString(StoreKeys.Tournament);
        var state = TournamentState.Parse(text, out var problem);
        if (state is not null) return state;
        var refund = SitAndGo.All.Select(s => s.BuyIn).Where(b => text.Contains(b.ToString())).DefaultIfEmpty(0).Max();
        _log.Warning("The stored tournament cannot be read (" + problem + "); it is kept under " + StoreKeys.DamagedTournament + " and " + ChipText.Whole(refund) + " chips of its buy-in are given back");
        _store.SetString(StoreKeys.DamagedTournament, text);
        _profile.SetMoney(_profile.money + refund, StoreKeys.Tournament, null);
        return null;
    }

    /// <summary>
    /// Enters <paramref name="kind"/>: the buy-in leaves the chips in the save that stores the new tournament. None,
    /// and nothing taken, when the chips do not reach the buy-in or a tournament is open already.
    /// </summary>
    public TournamentState? Enter(SitAndGo kind)
    {
        if (HasOpen || _profile.money < kind.BuyIn) return null;
        var state = new TournamentState { Id = kind.Id, Entry = Guid.NewGuid().ToString("N"), BuyIn = kind.BuyIn };
        var ids = new[] { 0, 1, 2, 3, 4, 5 };
        var names = new HashSet<string> { _profile.nickname };
        for (var i = 0; i < BotStyles.Count; i++)
        {
            var name = _identities.GetAIInfo().name;
            for (var n = 2; !names.Add(name); n++) name = name.Split(' ')[0] + " " + n;
            state.Seats.Add(new TournamentSeat { Id = ids[i], Name = name, Style = BotStyles[i], Stack = SitAndGo.StartingStack });
        }
        state.Seats.Add(new TournamentSeat { Id = PlayerSeat, Name = _profile.nickname, Stack = SitAndGo.StartingStack });
        _profile.SetMoney(_profile.money - kind.BuyIn, StoreKeys.Tournament, state.ToJson());
        _log.Info("Entered " + kind.Name + " for " + ChipText.Whole(kind.BuyIn) + " chips");
        return state;
    }

    /// <summary>Saves <paramref name="state"/> as it stands, if it is still the tournament stored.</summary>
    public void Save(TournamentState state)
    {
        if (!IsStored(state)) return;
        _store.SetString(StoreKeys.Tournament, state.ToJson());
        _store.Save();
    }

    /// <summary>
    /// Ends the player's tournament in <paramref name="place"/>: the prize is credited, the tournament removed and the
    /// statistics counted in one save, before anyone is told. None when it was settled already.
    /// </summary>
    public TournamentResult? Finish(TournamentState state, int place)
    {
        if (!IsStored(state) || state.Kind is not { } kind) return null;
        var prize = Prizes.For(place, state.BuyIn * SitAndGo.Seats);
        var result = new TournamentResult(kind, state.BuyIn, place, prize, state.Hands);
        var awards = _statistics.StageTournament(result);
        _profile.SetMoney(_profile.money + prize, StoreKeys.Tournament, null);
        _log.Info(kind.Name + " over: " + Prizes.Ordinal(place) + " place after " + state.Hands + " hands, " + ChipText.Whole(prize) + " chips paid");
        _statistics.Announce(awards);
        return result;
    }

    private bool IsStored(TournamentState state)
    {
        if (!HasOpen) return false;
        var stored = TournamentState.Parse(_store.GetString(StoreKeys.Tournament), out _);
        return stored is not null && stored.Entry == state.Entry;
    }
}
