namespace AppCore.Shell;

/// <summary>The draw-order layers of the shell: scenes draw below the popups, the popups below the loading cover.</summary>
public static class Layers
{
    /// <summary>The layer of every scene's popup canvas, tagged "Popups".</summary>
    public const int Popups = 50;

    /// <summary>The layer of the toasts: in front of the popups, behind the loading cover.</summary>
    public const int Toasts = 70;

    /// <summary>The layer of the game manager's loading cover and progress page, in front of everything.</summary>
    public const int Loading = 90;

    /// <summary>The tag of the node popups are created under.</summary>
    public const string PopupsTag = "Popups";

    /// <summary>The tag of a scene's main canvas, the one a table capture draws.</summary>
    public const string MainCanvasTag = "MainCanvas";
}
