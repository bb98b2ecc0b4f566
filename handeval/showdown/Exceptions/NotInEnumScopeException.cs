using System.Globalization;

namespace Kestrel.HandEvaluator.Exceptions;

/// <summary>
/// Thrown when a value that should be a member of an enumeration is not one of its members.
/// </summary>
public class NotInEnumScopeException : Exception
{
    /// <summary>
    /// Initializes a new instance for the given offending value and enumeration type.
    /// </summary>
    /// <param name="value">The value that is not a member of the enumeration.</param>
    /// <param name="enumType">The enumeration the value should belong to.</param>
    public NotInEnumScopeException(object value, Type enumType)
        : base(string.Format(CultureInfo.InvariantCulture, "Value '{0}' not in scope of {1}.", value, enumType.Name))
    {
        Value = value;
        EnumType = enumType;
    }

    /// <summary>Gets the value that is not a member of the enumeration.</summary>
    public object Value { get; }

    /// <summary>Gets the enumeration the value should belong to.</summary>
    public Type EnumType { get; }
}
