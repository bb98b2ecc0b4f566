using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;

namespace AppCore.Platform.Tests;

public class PictureWatchTests
{
    private sealed record Scene(StageFixture Fixture, Node Panel, Image Picture, Label Caption, Button Button, Sprite Sprite);

    private static Scene Build()
    {
        var fixture = new StageFixture();
        var sprite = new Sprite("Art/Chip", 10, 10);
        var panel = fixture.Add(new Node("Panel") { Size = new Vector2(200, 100) });
        var picture = panel.AddChild(new Image(sprite, "Picture") { Size = new Vector2(40, 40) });
        var caption = panel.AddChild(new Label("5K", 24, "Caption") { Size = new Vector2(100, 30) });
        var button = panel.AddChild(new Button(null, "OK") { Size = new Vector2(80, 40) });
        return new Scene(fixture, panel, picture, caption, button, sprite);
    }

    public static TheoryData<string> Changes() =>
    [
        "move", "scale", "rotate", "fade", "hide", "add", "tint", "fill", "picture", "texture up", "text", "resize", "button pressed",
    ];

    private static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "move": s.Panel.Position += new Vector2(1, 0); break;
            case "scale": s.Picture.Scale = new Vector2(1.01f); break;
            case "rotate": s.Picture.Rotation = 3; break;
            case "fade": s.Panel.Alpha = 0.5f; break;
            case "hide": s.Caption.Active = false; break;
            case "add": s.Panel.AddChild(new Image(null, "New") { Size = new Vector2(5, 5) }); break;
            case "tint": s.Picture.Color = new Color(1, 0, 0); break;
            case "fill":
                s.Picture.FillMethod = FillMethod.Radial360;
                s.Picture.FillAmount = 0.4f;
                break;
            case "picture": s.Picture.Sprite = new Sprite("Art/Other", 10, 10); break;
            case "texture up": s.Sprite.RendererData = new object(); break;
            case "text": s.Caption.Text = "4K"; break;
            case "resize": s.Caption.Size = new Vector2(120, 30); break;
            case "button pressed": s.Fixture.Stage.Input.PressPointer(Vector2.Zero); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_is_drawn_makes_the_next_frame_differ_and_the_one_after_it_not(string change)
    {
        var s = Build();
        var list = new DrawList();
        var watch = new PictureWatch();
        list.Build(s.Fixture.Stage.Root);
        Assert.True(watch.Changed(list), "the first picture is always new");
        list.Build(s.Fixture.Stage.Root);
        Assert.False(watch.Changed(list), "nothing changed");

        Apply(s, change);
        list.Build(s.Fixture.Stage.Root);
        Assert.True(watch.Changed(list), change + " changes the picture");
        list.Build(s.Fixture.Stage.Root);
        Assert.False(watch.Changed(list), "the picture after " + change + " stays");
    }

    [Fact]
    public void A_forgotten_picture_is_drawn_again_and_a_label_set_to_the_same_text_is_not_a_change()
    {
        var s = Build();
        var list = new DrawList();
        var watch = new PictureWatch();
        list.Build(s.Fixture.Stage.Root);
        watch.Changed(list);

        s.Caption.Text = "5K";
        s.Picture.Color = Color.White;
        list.Build(s.Fixture.Stage.Root);
        Assert.False(watch.Changed(list));

        watch.Forget();
        list.Build(s.Fixture.Stage.Root);
        Assert.True(watch.Changed(list));
    }
}
