using AppCore.Platform.Ui;

namespace AppCore.Shell;

/// <summary>The alerts of the layers below the shell (the backend's "Network Error"), shown as the game's alert dialog.</summary>
public sealed class ShellAlerts : IAlertService
{
    /// <inheritdoc />
    public void Show(string title, string text, string okLabel, Action? onOk)
    {
        var popup = GameManager.Instance?.ShowAlertPopup(title, text, onOk);
        popup?.SetOkLabel(okLabel);
    }
}
