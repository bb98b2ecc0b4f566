using AppCore.Platform.Resources;
using AppCore.Shell;
using AppCore.Table.Board;
using AppCore.Table.Seat;

namespace AppCore.Table;

/// <summary>Registers the table's templates under their resource paths and its popups with the view factory; the hand viewer reads <paramref name="history"/>.</summary>
public static class TableTemplates
{
    public static void Register(ViewFactory views, ResourceLibrary resources, AppCore.Table.History.HandHistory? history)
    {
        resources.RegisterTemplate(PokerTable.BotHubPath, () => new SeatView(resources));
        views.Register<ILastHandPopup>(() => new LastHandPopup(resources));
        views.Register(() => new AppCore.Table.Replayer.HandReplayer(resources));
        views.Register<IHandHistoryPopup>(() => new AppCore.Table.History.HandHistoryPopup(resources, history?.Folder));
    }
}
