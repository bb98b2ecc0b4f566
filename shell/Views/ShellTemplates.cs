/*
 * Ties resource paths to functions that build the shell's views. Registering builds nothing: each
 * lambda only captures the library, so sprites are looked up when a builder runs, and the art must
 * be available by then. Popups come from their own constructors, while the two loading views are
 * put together here from plain nodes. The loading screen also gets its "Show" and "Hide" animator
 * states here, so its motion is defined beside its layout.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>Registers the shell's UI templates under their resource paths, each a builder of a fresh popup.</summary>
public static class ShellTemplates
{
    /// <summary>Registers every template of the shell in <paramref name="resources"/>, built from its art.</summary>
    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(GameManager.AlertPopupPath, () => new AlertPopup(resources));
        resources.RegisterTemplate(GameManager.CongratulationsPopupPath, () => new CongratulationsPopup(resources));
        resources.RegisterTemplate(GameManager.ProfilePopupPath, () => new ProfilePopup(resources));
        resources.RegisterTemplate(GameManager.EnterYourNamePopupPath, () => new EnterNamePopup(resources));
        resources.RegisterTemplate(GameManager.AcceptTermsPopupPath, () => new AcceptTermsPopup(resources));
        // The constructor makes only the empty frame; StorePopup.Initialize adds the packs and
        // opens it.
        resources.RegisterTemplate(GameManager.IAPPopupPath, () => new StorePopup(resources));
        resources.RegisterTemplate(GameManager.SettingsPopupPath, () => new SettingsPopup(resources));
        resources.RegisterTemplate(GameManager.AchievmentsPopupPath, () => new AchievmentsPopup(resources));
        resources.RegisterTemplate(GameManager.NewGamePopupPath, () => new NewGamePopup(resources));
        resources.RegisterTemplate(GameManager.LoadingScreenPath, () => BuildLoadingScreen(resources));
        resources.RegisterTemplate(GameManager.LoadingPagePath, () => BuildLoadingPage());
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

    private static Node BuildLoadingPage()
    {
        // The page starts inactive, so its user must activate it before it shows or blocks taps.
        var page = new Node("LoadingPage") { Size = Ui.Screen, Active = false };
        page.AddChild(new Image(null, "Dim") { Size = Ui.Screen * 1.5f, Color = new Color(0, 0, 0, 0.5f), RaycastTarget = true });
        page.AddChild(Ui.Label("Please wait...", 28, new Vector2(400, 40), name: "Text"));
        return page;
    }
}
