namespace AppCore.Platform.Nodes;

/// <summary>
/// Named number parameters the renderer reads when it draws an image. The renderer knows
/// <see cref="GrayscaleAmountKey"/>; other names are kept for views that animate their own values.
/// </summary>
public sealed class Material
{
    /// <summary>The parameter that turns an image grey: 0 in colour, 1 fully grey.</summary>
    public const string GrayscaleAmountKey = "_GrayscaleAmount";

    private Dictionary<string, float>? _others;

    /// <summary>How grey the image is drawn, from 0 (colour) to 1 (grey).</summary>
    public float GrayscaleAmount { get; set; }

    /// <summary>Sets the parameter <paramref name="name"/>.</summary>
    public void SetFloat(string name, float value)
    {
        if (name == GrayscaleAmountKey)
        {
            GrayscaleAmount = value;
            return;
        }
        (_others ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The parameter <paramref name="name"/>, 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        if (name == GrayscaleAmountKey) return GrayscaleAmount;
        return _others != null && _others.TryGetValue(name, out var value) ? value : 0f;
    }

    /// <summary>A separate material with the same parameters, so changing one never changes the other.</summary>
    public Material Copy()
    {
        var copy = new Material { GrayscaleAmount = GrayscaleAmount };
        if (_others != null) copy._others = new Dictionary<string, float>(_others, StringComparer.Ordinal);
        return copy;
    }
}
