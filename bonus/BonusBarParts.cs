using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// What the golden piggy's and the scratch card's bars share: the same panel with an icon, a title, the reward and a
/// button carrying the countdown, the same pop as they show, and the same face when the backend gave no bonus.
/// </summary>
internal static class BonusBarParts
{
    /// <summary>The bars' size in design units.</summary>
    public static readonly Vector2 BarSize = new(330, 96);

    /// <summary>Lays the bar out on <paramref name="bar"/> and returns its reward text, its button and the button's text.</summary>
    public static (Label Reward, Button Button, Label Time) Build(Node bar, ResourceLibrary resources, string icon, string title,
        float rewardFontSize, float rewardWidth, string buttonColour, string buttonName)
    {
        bar.Size = BarSize;
        var back = bar.AddChild(Ui.DarkPanel(resources, BarSize, "Back"));
        back.RaycastTarget = true;
        var picture = bar.AddChild(new Image(resources.GetSprite(icon), "Icon") { Size = new Vector2(84, 84), RaycastTarget = false });
        picture.Position = new Vector2(-BarSize.X / 2 + 52, 0);
        bar.AddChild(Ui.Label(title, 18, new Vector2(200, 24), Ui.Muted, name: "Title")).Position = new Vector2(46, 28);
        var reward = bar.AddChild(Ui.Label("", rewardFontSize, new Vector2(rewardWidth, 32), Ui.Gold, bold: true, name: "RewardText"));
        reward.Ellipsize = true;
        reward.Position = new Vector2(46, 2);
        var button = bar.AddChild(Ui.Button(resources, buttonColour, "", new Vector2(190, 40), 20, buttonName));
        button.Position = new Vector2(46, -28);
        var time = button.AddChild(Ui.Label("", 20, new Vector2(180, 30), bold: true, name: "TimeText"));
        time.RaycastTarget = false;
        time.Position = new Vector2(0, 3);
        return (reward, button, time);
    }

    /// <summary>The bar pops in from a little smaller.</summary>
    public static void PlayShow(Node bar)
    {
        bar.Scale = new Vector2(0.85f);
        bar.ScaleTo(1f, 0.35).SetEase(Ease.OutBack);
    }

    /// <summary>Without a usable configuration the bar says so and pays nothing.</summary>
    public static void ShowUnavailable(Button button, Label reward, Label time)
    {
        button.Interactable = false;
        reward.Text = "-";
        time.Text = BonusText.Unavailable;
    }
}
