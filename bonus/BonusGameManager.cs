using AppCore.Backend;
using AppCore.Platform.App;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;

namespace AppCore.Bonus;

/// <summary>
/// Owns the golden piggy's and the scratch card's countdowns and the bonus configuration of this start. The start-up
/// configures it once; it saves both countdowns when the app quits.
/// </summary>
public sealed class BonusGameManager : IBonusTimers
{
    private readonly ILog _log;

    /// <summary>Makes the manager; it saves its countdowns when <paramref name="app"/> quits.</summary>
    public BonusGameManager(IKeyValueStore store, Scheduler scheduler, TimeProvider time, ILog log, AppLifecycle? app = null)
    {
        _log = log;
        Piggy = new BonusCountdown(store, scheduler, time, log);
        Scratch = new BonusCountdown(store, scheduler, time, log);
        if (app is not null) app.Quitting += OnApplicationQuit;
    }

    /// <summary>The golden piggy: a fixed number of free chips each time its countdown has run out.</summary>
    public BonusCountdown Piggy { get; }

    /// <summary>The scratch card: a prize drawn from a range each time its countdown has run out.</summary>
    public BonusCountdown Scratch { get; }

    /// <summary>The bonus configuration of this start; none until the start-up gave it.</summary>
    public BonusData? data { get; private set; }

    /// <summary>Takes this start's configuration and makes both countdowns from what the store kept.</summary>
    public void Initialize(BonusData newData)
    {
        data = newData;
        var piggy = TimedBonus.Piggy(newData);
        var scratch = TimedBonus.Scratch(newData);
        if (!piggy.Configured || !scratch.Configured)
            _log.Warning($"The backend's bonus configuration is incomplete (golden piggy {newData.goldenPiggyCoinsReward} chips every " +
                         $"{newData.pigTimeSeconds} s, scratch card {newData.scratchCoinsRewardMin}-{newData.scratchCoinsRewardMax} chips every " +
                         $"{newData.scratchTimeSeconds} s); the bonuses it leaves out are shown as unavailable");
        Piggy.Configure(piggy);
        Scratch.Configure(scratch);
    }

    /// <summary>Saves the piggy's countdown, then the scratch card's.</summary>
    public void OnApplicationQuit()
    {
        Piggy.Save();
        Scratch.Save();
    }
}
