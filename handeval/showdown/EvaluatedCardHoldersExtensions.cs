namespace Kestrel.HandEvaluator;

/// <summary>
/// Look-ups in the ranked groups returned by <see cref="HandEvaluators.Evaluate{T}(IEnumerable{T}, EvaluationParams?)"/>.
/// </summary>
public static class EvaluatedCardHoldersExtensions
{
    /// <summary>
    /// Gives the rank of a holder: that of the first entry, over all groups in order, whose holder is the very object given.
    /// </summary>
    /// <typeparam name="T">The caller's holder type.</typeparam>
    /// <param name="result">The ranked groups.</param>
    /// <param name="ch">The holder to look for.</param>
    /// <returns>The holder's rank.</returns>
    /// <exception cref="InvalidOperationException">No entry stands for <paramref name="ch"/>.</exception>
    public static int RankOf<T>(this IEnumerable<IGrouping<int, EvaluatedCardHolder<T>>> result, T ch)
        where T : class, IStringCardsHolder
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.SelectMany(group => group).First(entry => ReferenceEquals(entry.CardsHolder, ch)).Rank;
    }
}
