/*
 * Checks how a text too wide for its space is cut and marked, first through Ellipsis.Fit and then
 * through a Label whose shown text follows its width. The counting measurer lets the expected cuts
 * be worked out by hand.
 */
using System.Numerics;
using AppCore.Platform.Nodes;

namespace AppCore.Platform.Tests;

public class EllipsisTests
{
    // One unit per UTF-16 unit, so a width of 6 holds six and the cases read at a glance; a surrogate pair counts two.
    private sealed class CharacterCount : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style) => new(text.Length, 1);
    }

    /// <summary>
    /// The mark takes one unit itself. At width 5 "Big " would fit, but the space before the mark
    /// is dropped. At width 3 the cut would fall inside the surrogate pair, so the whole emoji
    /// goes. At 0.5 not even the mark fits.
    /// </summary>
    [Theory]
    [InlineData("Badger", 6, "Badger")]
    [InlineData("Badgers", 6, "Badge…")]
    [InlineData("Big Badger", 5, "Big…")]
    [InlineData("a😀bcdef", 3, "a…")]
    [InlineData("a😀bcdef", 4, "a😀…")]
    [InlineData("Badger", 1, "…")]
    [InlineData("Badger", 0.5f, "")]
    [InlineData("", 0, "")]
    public void A_text_too_wide_keeps_its_longest_start_that_fits_with_the_mark(string text, float width, string expected)
    {
        var shown = Ellipsis.Fit(text, width, 24, FontStyle.Regular, new CharacterCount());
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_label_that_ellipsizes_shows_a_cut_text_that_follows_its_width_and_keeps_the_whole_text()
    {
        var stage = new Stage(new Timing.Scheduler(), new Logging.MemoryLog(), textMeasurer: new CharacterCount());
        var label = stage.Root.AddChild(new Label("The Very Patient Grinder") { Size = new Vector2(10, 30) });
        // Until Ellipsize is set the text is shown whole, although its 24 units exceed the width
        // of 10.
        Assert.Equal("The Very Patient Grinder", label.ShownText);

        label.Ellipsize = true;
        Assert.Equal("The Very…", label.ShownText);
        label.Size = new Vector2(14, 30);
        Assert.Equal("The Very Pati…", label.ShownText);
        Assert.Equal("The Very Patient Grinder", label.Text);
    }
}
