namespace Kestrel.HandEvaluator.Exceptions;

/// <summary>
/// Thrown when a value is not a member of the enumeration <typeparamref name="TEnum"/>.
/// </summary>
/// <typeparam name="TEnum">The enumeration the value should belong to.</typeparam>
public class NotInEnumScopeException<TEnum> : NotInEnumScopeException
    where TEnum : struct, Enum
{
    /// <summary>
    /// Initializes a new instance for the given offending value.
    /// </summary>
    /// <param name="value">The value that is not a member of <typeparamref name="TEnum"/>.</param>
    public NotInEnumScopeException(TEnum value)
        : base(value, typeof(TEnum))
    {
        OffendingValue = value;
    }

    /// <summary>Gets the value that is not a member of <typeparamref name="TEnum"/>.</summary>
    public TEnum OffendingValue { get; }
}
