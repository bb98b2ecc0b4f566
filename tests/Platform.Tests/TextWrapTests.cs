/*
 * Checks word wrapping against a measurer that counts characters, so expected breaks can be worked
 * out by hand.
 */
using System.Numerics;
using AppCore.Platform.Nodes;

namespace AppCore.Platform.Tests;

public class TextWrapTests
{
    // One unit per character, so a width of 10 holds ten characters and the cases read at a glance.
    private sealed class CharacterCount : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style) => new(text.Length, 1);
    }

    /// <summary>
    /// At width 10, "one two three" needs 13, so the line breaks before "three"; "three four" is
    /// exactly 10 and fits. A word too wide for the line stays whole.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 10, "one two|three four")]
    [InlineData("one two three", 7, "one two|three")]
    [InlineData("a\n\nb c", 10, "a||b c")]
    [InlineData("", 10, "")]
    [InlineData("see extraordinarily long", 10, "see|extraordinarily|long")]
    [InlineData("word", 0, "word")]
    public void Lines_break_at_the_last_space_that_fits_and_at_every_line_break(string text, float width, string expected)
    {
        var lines = new List<string>();
        TextWrap.Lines(text, width, 24, FontStyle.Regular, new CharacterCount(), lines);
        Assert.Equal(expected, string.Join("|", lines));
    }
}
