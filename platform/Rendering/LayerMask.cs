namespace AppCore.Platform.Rendering;

/// <summary>
/// A set of draw-order layers from 0 to 63, as a table capture selects them. Layers outside that range are never in
/// a mask.
/// </summary>
public readonly record struct LayerMask(ulong Bits)
{
    /// <summary>Every layer from 0 to 63.</summary>
    public static readonly LayerMask All = new(ulong.MaxValue);

    /// <summary>No layer.</summary>
    public static readonly LayerMask None = new(0);

    /// <summary>A mask of the given layers.</summary>
    public static LayerMask Of(params int[] layers)
    {
        ulong bits = 0;
        foreach (var layer in layers)
            if (layer is >= 0 and < 64) bits |= 1UL << layer;
        return new LayerMask(bits);
    }

    /// <summary>A mask of every layer from <paramref name="first"/> to <paramref name="last"/>, both included.</summary>
    public static LayerMask Range(int first, int last)
    {
        ulong bits = 0;
        for (var layer = Math.Max(0, first); layer <= Math.Min(63, last); layer++) bits |= 1UL << layer;
        return new LayerMask(bits);
    }

    /// <summary>True when <paramref name="layer"/> is in the mask.</summary>
    public bool Includes(int layer) => layer is >= 0 and < 64 && (Bits & (1UL << layer)) != 0;
}
