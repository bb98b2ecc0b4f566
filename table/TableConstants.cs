namespace AppCore.Constants;

/// <summary>The placement of a pot's amount and the width of its winners strip, by the number of winners shown minus one.</summary>
public static class PotItem
{
    public static readonly float[] bankSumPositionX = [29.8f, 39.5f, 50.74097f, 60.3f];

    public static readonly float[] winnersPanelWidht = [64.62013f, 84.63222f, 105.0526f, 123.7694f];
}
