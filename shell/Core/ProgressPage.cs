using System.Numerics;
using AppCore.Platform.Nodes;

namespace AppCore.Shell;

/// <summary>A full-screen "Please wait..." page over a request in flight; it starts hidden, and a popup that opens hides it.</summary>
public sealed class ProgressPage : Node
{
    /// <summary>Builds the page, hidden.</summary>
    public ProgressPage() : base("LoadingPage")
    {
        Size = Ui.Screen;
        Active = false;
        AddChild(new Image(null, "Dim") { Size = Ui.Screen * 1.5f, Color = new Color(0, 0, 0, 0.5f), RaycastTarget = true });
        AddChild(Ui.Label("Please wait...", 28, new Vector2(400, 40), name: "Text"));
    }
}
