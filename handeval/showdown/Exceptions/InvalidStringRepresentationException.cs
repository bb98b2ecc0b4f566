namespace Kestrel.HandEvaluator.Exceptions;

/// <summary>
/// Thrown when a card text cannot be read as a card.
/// </summary>
/// <remarks>
/// The message names the text and the part that failed, so a malformed board or hand is easy to trace
/// in the log of whoever passed it.
/// </remarks>
public class InvalidStringRepresentationException : Exception
{
    /// <summary>The reason given when the text has fewer than 2 or more than 3 characters.</summary>
    public const string LengthReason = "Length";

    /// <summary>The reason given when the value part is not one of the value texts.</summary>
    public const string NominalValueReason = "Nominal Value";

    /// <summary>The reason given when the last character is not one of the suit letters.</summary>
    public const string SuitReason = "Suit";

    /// <summary>
    /// Initializes a new instance for the given card text and reason.
    /// </summary>
    /// <param name="representation">The card text that could not be read.</param>
    /// <param name="reason">The part that failed: "Length", "Nominal Value" or "Suit".</param>
    public InvalidStringRepresentationException(string? representation, string reason)
        : base(FormatMessage(representation, reason))
    {
        Representation = representation;
        Reason = reason;
    }

    /// <summary>Gets the card text that could not be read.</summary>
    public string? Representation { get; }

    /// <summary>Gets the part of the text that failed: "Length", "Nominal Value" or "Suit".</summary>
    public string Reason { get; }

    private static string FormatMessage(string? representation, string reason) =>
        "'" + representation + "' is not a valid Card Reprensentation (Invalid " + reason
        + "). Use the 'vs' format where v = [2,3,4,5,6,7,8,9,10,J,Q,K,A] and s = [S,D,H,C]";
}
