using AppCore.Platform.Resources;

namespace AppCore.Platform.Rendering;

/// <summary>Draws chosen layers of the stage into an off-screen picture (the table capture for the last-hand viewer).</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Draws the layers in <paramref name="layers"/>, at once, into a new RGB picture of the screen's size. The caller
    /// releases the picture when it is replaced.
    /// </summary>
    Sprite Capture(LayerMask layers);
}

/// <summary>A capture without a renderer: a blank picture of the stage's size, so headless flows run unchanged.</summary>
public sealed class NullScreenCapture(int width, int height) : IScreenCapture
{
    private int _count;

    /// <summary>The masks captured so far, in order.</summary>
    public List<LayerMask> Captures { get; } = new();

    /// <inheritdoc />
    public Sprite Capture(LayerMask layers)
    {
        Captures.Add(layers);
        return new Sprite("Capture/" + ++_count, width, height);
    }
}
