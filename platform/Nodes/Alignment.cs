namespace AppCore.Platform.Nodes;

/// <summary>
/// Where a row's children sit across its height, or a column's across its width: at the start (a row's top, a
/// column's left), in the middle, or at the end (a row's bottom, a column's right).
/// </summary>
public enum Alignment
{
    /// <summary>A row's top, a column's left.</summary>
    Start,

    /// <summary>The middle.</summary>
    Centre,

    /// <summary>A row's bottom, a column's right.</summary>
    End,
}
