/*
 * Checks how a pot lays out its winners: ShowResult takes one avatar per winner, shows four at
 * most, and places the money label and sizes the strip by the number shown.
 */
using AppCore.Platform.Logging;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Table.Board;

namespace Table.Tests;

/// <summary>A pot's winners strip.</summary>
public class PotViewTests
{
    /// <summary>
    /// With six winners the text counts 6 - 4 = 2 more, while the label and the strip stay as they
    /// are for four.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 29.8f, 64.62013f, "")]
    [InlineData(2, 2, 39.5f, 84.63222f, "")]
    [InlineData(4, 4, 60.3f, 123.7694f, "")]
    [InlineData(6, 4, 60.3f, 123.7694f, "+2")]
    public void A_pot_shows_up_to_four_winners_and_counts_the_rest(int winners, int shown, float labelX, float stripWidth, string more)
    {
        var resources = new ResourceLibrary(Log.Null);
        ArtCatalog.RegisterPlaceholders(resources);
        var pot = new PotView(resources);
        var avatars = Enumerable.Range(0, winners).Select(i => (Sprite?)new Sprite("Avatars/" + i)).ToList();
        pot.ShowResult(avatars);
        Assert.True(pot.winnersPanel.Active);
        Assert.Equal(shown, pot.avatarPatterns.Count(a => a.Active));
        Assert.Equal(labelX, pot.txtMoneyTransform.Position.X);
        Assert.Equal(stripWidth, pot.winnersBG.Size.X);
        Assert.Equal(more, pot.txtMoreWinners.Text);
        Assert.Equal(more.Length > 0, pot.txtMoreWinners.Active);
    }
}
