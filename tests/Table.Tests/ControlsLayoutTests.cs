using System.Numerics;
using AppCore.Platform.Nodes;

namespace Table.Tests;

/// <summary>The controls stand where the table's art expects them, whatever buttons the hand has shown or hidden.</summary>
public class ControlsLayoutTests
{
    // Left, bottom, right and top of a node on the stage.
    private static Vector4 Rect(Node node)
    {
        var (x, y, w, h) = node.LocalRect;
        var a = node.LocalToWorld(new Vector2(x, y));
        var b = node.LocalToWorld(new Vector2(x + w, y + h));
        return new Vector4(MathF.Round(a.X, 2), MathF.Round(a.Y, 2), MathF.Round(b.X, 2), MathF.Round(b.Y, 2));
    }

    [Fact]
    public void The_action_bar_and_side_buttons_keep_their_places_before_and_after_the_last_hand_button_shows()
    {
        using var run = new TableRun(seed: 5);
        var controls = run.Open().Controls;
        void AssertPlaces()
        {
            Assert.Equal(new Vector4(95, -348, 215, -288), Rect(controls.foldButton));
            // The pre-actions stand where the action bar stands, right-aligned with it.
            Assert.Equal(new Vector4(165, -348, 315, -288), Rect(controls.checkFoldButton));
            Assert.Equal(new Vector4(485, -348, 635, -288), Rect(controls.preActions.callAnyButton));
            Assert.Equal(new Vector4(225, -348, 355, -288), Rect(controls.checkButton.Button));
            Assert.Equal(new Vector4(365, -348, 495, -288), Rect(controls.callButton.Button));
            Assert.Equal(new Vector4(505, -348, 635, -288), Rect(controls.raiseButton.Button));
            Assert.Equal(new Vector4(-628, 299, -512, 345), Rect(controls.lobbyButton));
            Assert.Equal(new Vector4(-506, 299, -390, 345), Rect(controls.shopButton));
            Assert.Equal(new Vector4(512, 299, 628, 345), Rect(controls.settingsButton));
            // The next level shrinks away during the player's turn; its place stays.
            Assert.Equal(new Vector2(558, 262), controls.nextSceneButton.WorldPosition);
            Assert.Equal(new Vector4(512, 179, 628, 225), Rect(controls.historyButton));
        }

        Assert.False(controls.lastGameButton.Active);
        AssertPlaces();
        run.WaitForMyTurn();
        AssertPlaces();
        controls.foldButton.Click();
        run.WaitUntil(() => controls.lastGameButton.ActiveInHierarchy, "the last hand's button");
        AssertPlaces();
        Assert.Equal(new Vector4(-635, 239, -505, 285), Rect(controls.lastGameButton));
    }

    // A long hand name ran past its strip and, at the right-hand seat, off the screen ("Three of a Kind, Nin").
    [Theory]
    [InlineData("Full House, Sevens over Threes")]
    [InlineData("Three of a Kind, Nines")]
    [InlineData("Pair of Aces")]
    public void A_hand_name_fits_its_strip_and_the_strip_stays_on_the_screen_at_every_seat(string name)
    {
        using var run = new TableRun(seed: 5);
        var table = run.Open();
        run.WaitForMyTurn();
        var hubs = table.Manager.PlayerHubsList;
        Assert.True(hubs.Count >= 5);
        var measurer = run.Run.Stage.TextMeasurer;
        foreach (var hub in hubs)
        {
            hub.result.ShowName(name);
            var strip = Rect(hub.result.NameStrip);
            var text = measurer.Measure(name, hub.result.txtCardType.FontSize, hub.result.txtCardType.Style).X;
            Assert.True(strip.Z - strip.X >= text + 8, $"{name} is {text} wide, its strip at seat {hub.userId} {strip.Z - strip.X}");
            Assert.InRange(strip.X, -640, 640);
            Assert.InRange(strip.Z, -640, 640);
        }
    }

    // Every drawn part of a seat (avatar, plate, cards, badges) but its bet, which goes to the felt.
    private static IEnumerable<Node> SeatParts(Node node)
    {
        if (!node.ActiveInHierarchy || node is AppCore.Table.Seat.SeatBet) yield break;
        if (node.Size.X > 0 && node.Size.Y > 0) yield return node;
        foreach (var child in node.Children)
            foreach (var part in SeatParts(child)) yield return part;
    }

    private static bool Overlap(Vector4 a, Vector4 b) =>
        Math.Min(a.X, a.Z) < Math.Max(b.X, b.Z) && Math.Max(a.X, a.Z) > Math.Min(b.X, b.Z) &&
        Math.Min(a.Y, a.W) < Math.Max(b.Y, b.W) && Math.Max(a.Y, a.W) > Math.Min(b.Y, b.W);

    [Fact]
    public void The_raise_panel_opens_over_the_felt_hiding_no_seat_with_its_shortcuts_under_the_slider()
    {
        using var run = new TableRun(seed: 5);
        var table = run.Open();
        run.WaitForMyTurn();
        var raise = table.Controls.pkRaise;
        raise.Initialize((_, _) => { });
        run.Wait(1);
        var panel = Rect(raise.popup);
        // Seats empty now may be taken later: their places count too.
        foreach (var slot in table.Table.playerSlots)
            Assert.False(Overlap(panel, Rect(slot.emptySlot)), "the panel covers the place of " + slot.rootPosition.Name);
        foreach (var seat in table.Manager.PlayerHubsList)
        foreach (var part in SeatParts(seat))
            Assert.False(Overlap(panel, Rect(part)), $"the panel covers {part.Name} of seat {seat.player!.id}");
        // The shortcuts sit under the slider, inside the panel.
        var slider = Rect(raise.slider);
        foreach (var button in raise.presets.Select(p => p.bt).Append(raise.halfButton).Append(raise.allInButton))
        {
            var rect = Rect(button);
            Assert.True(rect.W <= slider.Y && rect.X >= panel.X && rect.Z <= panel.Z && rect.Y >= panel.Y, button.Name + " " + rect);
        }
    }

    [Fact]
    public void The_felt_shows_the_blinds_beside_the_minimum_buy_in()
    {
        using var run = new TableRun(seed: 5);
        var table = run.Open();
        run.Wait(0.5);
        Assert.Equal("Blinds 250/500  ·  Min. Buy-In 10K", table.Table.levelText.Text);
        Assert.True(table.Table.levelText.ActiveInHierarchy);
    }
}
