using Kestrel.HandEvaluator;

namespace Kestrel.HandEvaluator.Tests;

internal static class Show
{
    /// <summary>Writes the card groups of a result as "Kc Kd Ks | 5c 5d 5h".</summary>
    public static string Groups(HandEvaluationResult result) =>
        string.Join(" | ", result.Cards.Select(group => string.Join(" ", group.Select(card => card.ToString()))));

    public static string Cards(IEnumerable<string> texts) => string.Join(" ", texts);

    /// <summary>Writes ranked groups as "1: A B | 2: C", holders by name in group order.</summary>
    public static string Ranking<T>(IEnumerable<IGrouping<int, EvaluatedCardHolder<T>>> groups, Func<T, string> name)
        where T : IStringCardsHolder =>
        string.Join(" | ", groups.Select(g => g.Key + ": " + string.Join(" ", g.Select(e => name(e.CardsHolder)))));

    public static HandEvaluationResult Evaluate(string hole, string board, EvaluationParams? parms = null) =>
        HandEvaluators.Evaluate(Holder.Split(hole), Holder.Split(board), parms)
        ?? throw new InvalidOperationException("The cards made no hand.");
}
