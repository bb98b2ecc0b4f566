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

    [Fact]
    public void The_raise_panel_slides_in_to_stop_short_of_the_right_edge_with_its_shortcuts_under_the_slider()
    {
        using var run = new TableRun(seed: 5);
        var raise = run.Open().Controls.pkRaise;
        Assert.Equal(940, raise.popup.WorldPosition.X, 2);
        raise.Initialize(0, 0, (_, _) => { });
        run.Wait(1);
        Assert.Equal(new Vector4(56, -265, 616, -115), Rect(raise.popup));
        Assert.Equal(new Vector4(116, -272, 216, -228), Rect(raise.halfButton));
        Assert.Equal(new Vector4(226, -272, 336, -228), Rect(raise.allInButton));
    }
}
