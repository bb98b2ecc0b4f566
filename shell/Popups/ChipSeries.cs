namespace AppCore.Shell;

/// <summary>
/// The player's chips after each hand, oldest first, each series led by his chips before its first hand: over the last
/// sitting (hands at one level with no long break between them) and over the last seven days.
/// </summary>
public sealed record ChipSeries(IReadOnlyList<long> LastSitting, IReadOnlyList<long> LastWeek)
{
    /// <summary>No hands to show.</summary>
    public static ChipSeries None { get; } = new([], []);
}

/// <summary>Where the statistics page's chip graph comes from; its read runs away from the loop and touches nothing of it.</summary>
public interface IChipHistory
{
    /// <summary>Reads the series; called off the loop.</summary>
    ChipSeries Read();
}

/// <summary>The chip history of a game that keeps no hand history: no hands at all.</summary>
public sealed class NoChipHistory : IChipHistory
{
    /// <inheritdoc />
    public ChipSeries Read() => ChipSeries.None;
}
