/*
 * Ties resource paths, declared by the classes that own them, to factories; each factory call
 * builds a new view on the resource library that was passed to Register.
 */
using AppCore.Platform.Resources;
using AppCore.Shell;
using AppCore.Table.Board;
using AppCore.Table.Seat;

namespace AppCore.Table;

/// <summary>Registers the table's templates under their resource paths.</summary>
public static class TableTemplates
{
    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(PokerTable.BotHubPath, () => new PKHub(resources));
        resources.RegisterTemplate(GameManager.LastHandPopupPath, () => new LastHandPopup(resources));
        resources.RegisterTemplate(GameManager.HandHistoryPopupPath, () => new AppCore.Table.History.HandHistoryPopup(resources));
    }
}
