using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>What every bonus bar of the lobby is made of: the dark back and the button that carries the countdown.</summary>
internal static class BonusBarParts
{
    /// <summary>Sizes <paramref name="bar"/> and gives it its dark back, which takes the taps that miss the button.</summary>
    public static void AddBack(Node bar, ResourceLibrary resources, Vector2 size)
    {
        bar.Size = size;
        var back = bar.AddChild(Ui.DarkPanel(resources, size, "Back"));
        back.RaycastTarget = true;
    }

    /// <summary>Adds the bar's button at <paramref name="position"/> with its empty countdown text, a little narrower than the button.</summary>
    public static (Button Button, Label Time) AddCountdownButton(Node bar, ResourceLibrary resources, string colour, Vector2 size, Vector2 position, string name)
    {
        var button = bar.AddChild(Ui.Button(resources, colour, "", size, 20, name));
        button.Position = position;
        var time = button.AddChild(Ui.Label("", 20, new Vector2(size.X - 10, 30), bold: true, name: "TimeText"));
        time.RaycastTarget = false;
        time.Position = new Vector2(0, 3);
        return (button, time);
    }
}
