using AppCore.Backend;
using AppCore.Bonus;
using AppCore.Lobby;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;

namespace Lobby.Tests;

/// <summary>
/// The lobby on the shell's headless stage: real bonus timers on a fake wall clock, reminders kept in memory, and a
/// table scene that only records that it was entered.
/// </summary>
public sealed class LobbyStage : IDisposable
{
    public static BonusData Bonuses() => new()
    {
        pigTimeSeconds = 3600,
        goldenPiggyCoinsReward = 5000,
        scratchTimeSeconds = 7200,
        scratchCoinsRewardMin = 1000,
        scratchCoinsRewardMax = 5000,
    };

    public LobbyStage(bool firstRun = false, KeyValueStore? store = null, bool withTable = true)
    {
        Shell = new ShellStage(store);
        Bonus = Shell.Stage.Services.Add(new BonusGameManager(Shell.Store, Shell.Scheduler, Time, Shell.Log, Shell.Stage.App));
        Shell.Stage.Services.Add<IReminders>(Reminders = new LoggedReminders(Shell.Log));
        Shell.Stage.Services.Add(new LuckyWheel(Shell.Store, Shell.Scheduler, Time, Shell.Log, new SeededRandom(5), Shell.Stage.App));
        Shell.Stage.Services.Add(new AppCore.Profile.Tournaments.TournamentLedger(Shell.Store, Shell.Profile, Shell.Statistics, Shell.Stage.Services.Get<AppCore.Profile.ProfileStore>(), Shell.Log));
        BonusViews.Register(Shell.Views, Shell.Stage.Resources);
        LobbyViews.Register(Shell.Views, Shell.Stage.Resources);
        if (!firstRun) Shell.Profile.MarkFirstLaunchOffered();
        Shell.Stage.Scenes.Register("Lobby", scene => Lobby = LobbyScene.Build(scene, Shell.Stage));
        if (withTable) Shell.Stage.Scenes.Register(LobbyController.TableScene, _ => TableEntered++);
    }

    public ShellStage Shell { get; }
    public FakeTime Time => Shell.Time;
    public BonusGameManager Bonus { get; }
    public LoggedReminders Reminders { get; }
    public LobbyController? Lobby { get; private set; }
    public int TableEntered { get; private set; }

    /// <summary>Configures the bonuses as the start-up does and opens the lobby.</summary>
    public LobbyController Open(BonusData? bonuses = null)
    {
        Bonus.Initialize(bonuses ?? Bonuses());
        Shell.Stage.Scenes.Load("Lobby");
        Shell.Clock.Frame();
        return Lobby!;
    }

    /// <summary>Seconds of play: the wall clock and the loop move together.</summary>
    public void Play(int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            Time.Advance(1);
            Shell.Wait(1);
        }
    }

    public void Dispose() => Shell.Dispose();
}
