namespace AppCore.Constants;

/// <summary>How a pot's view makes room for its winners' avatars: its amount moves right as the strip under it grows.</summary>
/// <param name="AmountX">The x of the pot's amount on its plate.</param>
/// <param name="StripWidth">The width of the winners' strip.</param>
public readonly record struct PotWinnersLayout(float AmountX, float StripWidth);

/// <summary>The pot view's layouts, by the number of winners shown minus one.</summary>
public static class PotItem
{
    public static readonly PotWinnersLayout[] WinnersLayouts =
    [
        new(29.8f, 64.62013f), new(39.5f, 84.63222f), new(50.74097f, 105.0526f), new(60.3f, 123.7694f),
    ];
}
