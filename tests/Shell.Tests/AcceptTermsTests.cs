/*
 * Drives the terms popup on a ShellStage with a simulated clock and input: when its button becomes
 * usable, what accepting does, and how far the text scrolls. Nothing moves until the test advances
 * the clock, so state can be checked between frames.
 */
using AppCore.Shell;

namespace Shell.Tests;

public sealed class AcceptTermsTests : IDisposable
{
    private readonly ShellStage _shell = new();

    public void Dispose() => _shell.Dispose();

    [Fact]
    public void Ok_is_pressable_from_the_first_frame_and_accepting_closes_the_popup()
    {
        // Stays null until the callback runs, which tells "not called" apart from "called with
        // false".
        bool? accepted = null;
        var popup = _shell.Popups.CreateAcceptTermsPopup("Chips are virtual.", value => accepted = value)!;
        Assert.False(popup.okButton.Interactable);

        _shell.Clock.Frame();
        Assert.True(popup.okButton.Interactable);
        _shell.Wait(0.4);
        _shell.Tap(popup.okButton);

        Assert.Equal(true, accepted);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(["ButtonClick"], _shell.Effects);
    }

    [Fact]
    public void A_long_text_starts_at_its_top_and_scrolls_within_its_lines()
    {
        var paragraphs = string.Join("\n\n", Enumerable.Range(1, 12).Select(i => $"Paragraph {i}: the chips in this game are virtual and have no cash value."));
        var popup = _shell.Popups.CreateAcceptTermsPopup(paragraphs, null)!;
        var text = popup.text;

        Assert.Equal(0, text.FirstLine);
        Assert.StartsWith("Paragraph 1:", text.ShownText);
        Assert.True(text.LineCount > text.VisibleLines);

        text.ScrollBy(1000);
        Assert.Equal(text.LineCount - text.VisibleLines, text.FirstLine);
        Assert.Contains("Paragraph 12:", text.ShownText);

        _shell.Stage.Input.PressKey(AppCore.Platform.Input.Key.Up);
        Assert.Equal(text.LineCount - text.VisibleLines - 1, text.FirstLine);
        text.ScrollToTop();
        Assert.Equal(0, text.FirstLine);
    }
}
