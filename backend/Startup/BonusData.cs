namespace AppCore.Backend;

/// <summary>The bonus configuration of one start, taken from the backend's reply: the two bonuses' rewards and intervals.</summary>
public sealed class BonusData
{
    /// <summary>The golden piggy's interval in seconds.</summary>
    public int pigTimeSeconds;

    /// <summary>The scratch card's interval in seconds.</summary>
    public int scratchTimeSeconds;

    /// <summary>The golden piggy's reward in chips.</summary>
    public int goldenPiggyCoinsReward;

    /// <summary>The scratch card's lowest reward.</summary>
    public int scratchCoinsRewardMin;

    /// <summary>The scratch card's highest reward.</summary>
    public int scratchCoinsRewardMax;

    /// <summary>The bonus configuration of the start-up reply's <paramref name="meta"/>; there are no local defaults.</summary>
    public static BonusData From(Meta meta) => new()
    {
        pigTimeSeconds = meta.gp_duration,
        scratchTimeSeconds = meta.sc_duration,
        goldenPiggyCoinsReward = meta.gp_coins,
        scratchCoinsRewardMin = meta.sc_coins_min,
        scratchCoinsRewardMax = meta.sc_coins_max,
    };
}

/// <summary>The two timed bonuses, as the start-up configures them.</summary>
public interface IBonusTimers
{
    /// <summary>Creates the two bonus timers with the backend's rewards and intervals.</summary>
    void Initialize(BonusData data);
}
