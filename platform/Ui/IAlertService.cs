namespace AppCore.Platform.Ui;

/// <summary>Shows the player a message with one button. The shell implements it with its alert popup.</summary>
public interface IAlertService
{
    /// <summary>
    /// Shows an alert titled <paramref name="title"/> with <paramref name="text"/> and one button labelled
    /// <paramref name="okLabel"/>; pressing it closes the alert and then runs <paramref name="onOk"/> when given.
    /// </summary>
    void Show(string title, string text, string okLabel, Action? onOk);
}
