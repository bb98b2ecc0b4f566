namespace AppCore.Engine.Headless;

/// <summary>How one headless hand ended.</summary>
public sealed class HandOutcome
{
    /// <summary>The hand reached its result sequence.</summary>
    public bool Finished { get; init; }

    /// <summary>The hand was won by folds rather than at a showdown.</summary>
    public bool WonByFolds { get; init; }

    public long ChipsBefore { get; init; }

    public long ChipsAfter { get; init; }

    /// <summary>Loop seconds the hand took.</summary>
    public double Seconds { get; init; }

    public bool Conserved => ChipsBefore == ChipsAfter;
}
