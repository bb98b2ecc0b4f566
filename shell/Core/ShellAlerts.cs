using AppCore.Platform.Services;
using AppCore.Platform.Ui;

namespace AppCore.Shell;

/// <summary>
/// The alerts of the layers below the shell (the backend's "Network Error"), shown as the game's alert dialog. The
/// backend client is made before the popup opener is registered, so the popups are looked up when an alert comes.
/// </summary>
public sealed class ShellAlerts(ServiceRegistry services) : IAlertService
{
    /// <inheritdoc />
    public void Show(string title, string text, string okLabel, Action? onOk)
    {
        var popup = services.Get<PopupOpener>().ShowAlertPopup(title, text, onOk);
        popup.SetOkLabel(okLabel);
    }
}
