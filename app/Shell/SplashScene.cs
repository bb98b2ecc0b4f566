/*
 * Builds the node tree of the splash: backdrop, shade, a fan of five cards, the texts and a
 * turning chip, all on one canvas. Build only sets up nodes and starts their tweens; the
 * SplashController added last receives the status label and the chip and works on them from then
 * on.
 */
using System.Numerics;
using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Scenes;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.App.Shell;

/// <summary>The start-up scene: the game's title over the felt, a line saying what the start-up does, and its controller.</summary>
internal static class SplashScene
{
    public static void Build(Scene scene, Stage stage)
    {
        var resources = stage.Resources;
        var root = scene.Root;
        var canvas = root.AddChild(new Canvas(0, "MainCanvas") { Tag = Layers.MainCanvasTag });
        canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.Floor(2)), "Background") { Size = Ui.Screen, RaycastTarget = false });
        canvas.AddChild(new Image(null, "Shade") { Size = Ui.Screen * 1.5f, Color = new Color(0.02f, 0.03f, 0.07f, 0.55f), RaycastTarget = false });

        var fan = canvas.AddChild(new Node("Cards") { Position = new Vector2(0, 150) });
        string[] cards = ["As", "Ks", "Qs", "Js", "10s"];
        for (var i = 0; i < cards.Length; i++)
        {
            // Counts from the middle card, so five cards get -2 to 2. The first stands at x -112,
            // y -20, turned by 18, the middle one at 0, 0 and upright, and the last mirrors the
            // first, which gives the arch.
            var offset = i - (cards.Length - 1) / 2f;
            var card = fan.AddChild(new Image(resources.GetSprite(ArtCatalog.Card(cards[i])), "Card" + i) { RaycastTarget = false });
            card.Scale = new Vector2(1.1f);
            card.Position = new Vector2(offset * 56, -offset * offset * 5);
            card.Rotation = -offset * 9;
            // The fan opens card by card as the game starts.
            card.Alpha = 0;
            // The delays run from 0 to 0.48 in steps of 0.12, shorter than the fade of 0.35, so
            // neighbouring cards overlap as they appear.
            card.Delay(0.12 * i).FadeTo(1f, 0.35);
        }

        var title = canvas.AddChild(Ui.Label("Kestrel Hold'em", 72, new Vector2(900, 90), Ui.Gold, bold: true, name: "Title"));
        title.Position = new Vector2(0, -20);
        title.ShadowOffset = new Vector2(0, -4);
        var tagline = canvas.AddChild(Ui.Label("No-limit Texas Hold'em against the house's sharpest bots", 26, new Vector2(900, 34), Ui.Text, name: "Tagline"));
        tagline.Position = new Vector2(0, -84);

        var spinner = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.Chip(5)), "Spinner") { Size = new Vector2(46, 46), RaycastTarget = false });
        spinner.Position = new Vector2(0, -200);
        // Linear easing keeps the speed even where one turn runs into the next.
        spinner.RotateTo(-360f, 1.4).SetEase(Ease.Linear).SetLoops(-1);
        var status = canvas.AddChild(Ui.Label("", 24, new Vector2(800, 32), Ui.Muted, name: "Status"));
        status.Position = new Vector2(0, -252);
        canvas.AddChild(Ui.Label("Virtual chips only: no real money, no prizes.", 18, new Vector2(800, 24), Ui.Muted.WithAlpha(0.8f), name: "Notice"))
            .Position = new Vector2(0, -330);

        ShellTemplates.AddPopupLayer(root);
        // Comes after the label and the chip exist, since it is handed both; the label stays empty
        // until something sets its text.
        root.AddChild(new SplashController { statusText = status, spinner = spinner });
    }
}
