using AppCore.Platform.Resources;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>Registers how the bonuses' popups are built: the scratch card and the lucky wheel.</summary>
public static class BonusViews
{
    /// <summary>Registers the bonuses' popups in <paramref name="views"/>, built from the art of <paramref name="resources"/>.</summary>
    public static void Register(ViewFactory views, ResourceLibrary resources)
    {
        views.Register(() => new ScratchPopup(resources));
        views.Register(() => new WheelPopup(resources));
    }
}
