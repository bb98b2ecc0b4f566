using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>Registers how the shell's popups and its loading views are built, each a builder of a fresh view.</summary>
public static class ShellTemplates
{
    /// <summary>Registers the builder of every view of the shell in <paramref name="views"/>, built from the art of <paramref name="resources"/>.</summary>
    public static void Register(ViewFactory views, ResourceLibrary resources)
    {
        views.Register(() => new AlertPopup(resources));
        views.Register(() => new CongratulationsPopup(resources));
        views.Register(() => new ProfilePopup(resources));
        views.Register(() => new EnterNamePopup(resources));
        views.Register(() => new AcceptTermsPopup(resources));
        views.Register(() => new StorePopup(resources));
        views.Register(() => new SettingsPopup(resources));
        views.Register(() => new AwardsPopup(resources));
        views.Register(() => new NewGamePopup(resources));
        views.Register(() => BuildLoadingScreen(resources));
        views.Register(() => new ProgressPage());
    }

    /// <summary>Adds the popup layer every scene carries: a canvas on <see cref="Layers.Popups"/> tagged "Popups".</summary>
    public static Canvas AddPopupLayer(Node sceneRoot) =>
        sceneRoot.AddChild(new Canvas(Layers.Popups, "Popups") { Tag = Layers.PopupsTag });

    private static LoadingScreen BuildLoadingScreen(ResourceLibrary resources)
    {
        var screen = new LoadingScreen { Size = Ui.Screen };
        // At 1.5 times the design size, the cover reaches a quarter of the screen past each edge,
        // and as a raycast target it takes the taps meant for what lies beneath.
        screen.AddChild(new Image(null, "Cover") { Size = Ui.Screen * 1.5f, Color = Color.FromHex("#0b0f1c"), RaycastTarget = true });
        var content = screen.AddChild(new Node("Content"));
        content.AddChild(Ui.Label("Kestrel Hold'em", 54, new Vector2(800, 70), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 40);
        var chip = content.AddChild(new Image(resources.GetSprite(ArtCatalog.Chip(3)), "Spinner") { Size = new Vector2(54, 54), RaycastTarget = false });
        chip.Position = new Vector2(0, -48);
        content.AddChild(Ui.Label("Shuffling up...", 24, new Vector2(400, 32), Ui.Muted, name: "Hint")).Position = new Vector2(0, -108);
        screen.animator.AddState("Show", () =>
        {
            // The fade needs a transparent start; without this reset a screen already opaque would
            // show no fade.
            screen.Alpha = 0f;
            screen.FadeTo(1f, 0.35).SetEase(Ease.OutSine);
            chip.Rotation = 0;
            // Linear easing keeps the spin even, 300 degrees a second, where one turn meets the
            // next.
            chip.RotateTo(-360f, 1.2).SetEase(Ease.Linear).SetLoops(-1);
        }, LoadingScreen.ShowSeconds);
        // HideSeconds sets both the fade and the state's length, so the two end together.
        screen.animator.AddState("Hide", () => screen.FadeTo(0f, LoadingScreen.HideSeconds).SetEase(Ease.InSine), LoadingScreen.HideSeconds);
        return screen;
    }
}
