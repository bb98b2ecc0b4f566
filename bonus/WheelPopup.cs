using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// The lucky wheel: eight painted segments under a pointer and a Spin button. The wheel turns on the frame loop
/// and reports the segment it rests on. The wheel's button opens a fresh one each time.
/// </summary>
public sealed class WheelPopup : Popup, IFrameUpdate
{
    /// <summary>The wheel's radius in design units.</summary>
    public const float Radius = 190f;

    private static readonly Color[] SegmentColours =
    [
        Color.FromHex("#c62f3a"), Color.FromHex("#f0b429"), Color.FromHex("#2f7fc6"), Color.FromHex("#2fa865"),
        Color.FromHex("#8b3fc6"), Color.FromHex("#e8712a"), Color.FromHex("#1f9fb0"), Color.FromHex("#d8449a"),
    ];

    private readonly Node _panel;
    private readonly ResourceLibrary _resources;

    /// <summary>The turning part: the segments and their labels.</summary>
    public Node wheel;

    /// <summary>Starts a spin; interactive while a spin can be made and the wheel rests.</summary>
    public Button spinButton;

    /// <summary>Closes the popup while the wheel rests.</summary>
    public Button closeButton;

    /// <summary>The line under the wheel: the spins left, or the prize.</summary>
    public Label infoText;

    /// <summary>The spin's motion.</summary>
    public readonly WheelCircle circle = new();

    /// <summary>The segment labels, in wheel order.</summary>
    public readonly List<Label> labels = new();

    /// <summary>Builds the popup from the game's art; <see cref="Initialize"/> paints the wheel and opens it.</summary>
    public WheelPopup(ResourceLibrary resources) : base(nameof(WheelPopup))
    {
        _resources = resources;
        _panel = AddChild(Ui.Panel(resources, new Vector2(620, 640), "Panel"));
        _panel.AddChild(Ui.Label("Lucky Wheel", 38, new Vector2(520, 48), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 276);
        wheel = _panel.AddChild(new Node("Wheel"));
        wheel.Position = new Vector2(0, 30);
        var pointer = _panel.AddChild(new Node("Pointer"));
        pointer.Position = new Vector2(0, 30 + Radius + 4);
        for (var i = 0; i < 9; i++)
        {
            // A downward wedge of bars, narrowing to the tip that marks the prize.
            var bar = pointer.AddChild(new Image(null, "Tip" + i) { Size = new Vector2(34 - i * 3.6f, 4), Color = Color.FromHex("#fff4cf"), RaycastTarget = false });
            bar.Position = new Vector2(0, 14 - i * 4);
        }
        var buttons = _panel.AddChild(new Row("Buttons") { Position = new Vector2(-5, -262), Spacing = 50 });
        spinButton = buttons.AddChild(Ui.Button(resources, "gold", "Spin", new Vector2(220, 64), 30, "SpinButton"));
        closeButton = buttons.AddChild(Ui.Button(resources, "grey", "Close", new Vector2(180, 64), 26, "CloseButton"));
        infoText = _panel.AddChild(Ui.Label("", 22, new Vector2(560, 30), Ui.Text, name: "InfoText"));
        infoText.Position = new Vector2(0, -200);
        closeButton.Clicked += Hide;
    }

    /// <summary>Raised with the segment the wheel came to rest on.</summary>
    public event Action<int>? Stopped;

    /// <summary>Whether the wheel is turning.</summary>
    public bool Spinning { get; private set; }

    /// <summary>Paints the wheel's segments with their labels, shows <paramref name="info"/> under it and opens the popup with the wheel at rest.</summary>
    public void Initialize(IReadOnlyList<PrizeInfo> prizes, string info)
    {
        Build(prizes);
        infoText.Text = info;
        Open();
    }

    /// <summary>Paints the wheel's segments with their labels.</summary>
    public void Build(IReadOnlyList<PrizeInfo> prizes)
    {
        foreach (var child in wheel.Children.ToArray()) child.Destroy();
        labels.Clear();
        var count = Math.Max(1, prizes.Count);
        var item = 360f / count;
        var rim = wheel.AddChild(new Image(_resources.GetSprite(AppCore.Profile.ArtCatalog.Ring), "Rim") { Size = new Vector2(Radius * 2 + 26), RaycastTarget = false });
        rim.Color = Ui.Gold;
        const int rays = 28;
        for (var i = 0; i < prizes.Count; i++)
        {
            // Segment i is drawn so that a wheel turned by i segments brings it under the pointer.
            var holder = wheel.AddChild(new Node("Segment" + i) { Rotation = -i * item });
            var colour = SegmentColours[i % SegmentColours.Length];
            for (var r = 0; r < rays; r++)
            {
                var ray = holder.AddChild(new Image(null, "Ray" + r)
                {
                    Size = new Vector2(Radius * 2 * MathF.PI / count / rays * 1.6f, Radius),
                    Pivot = new Vector2(0.5f, 0f),
                    Color = colour,
                    RaycastTarget = false,
                    Rotation = -item / 2 + item * (r + 0.5f) / rays,
                });
                ray.Position = Vector2.Zero;
            }
            var label = holder.AddChild(Ui.Label(prizes[i].part.text, 26, new Vector2(120, 34), Color.White, bold: true, name: "Label"));
            label.Position = new Vector2(0, Radius * 0.68f);
            labels.Add(label);
        }
        var hub = wheel.AddChild(new Image(_resources.GetSprite(AppCore.Profile.ArtCatalog.Coin), "Hub") { Size = new Vector2(64, 64), RaycastTarget = false });
        hub.Position = Vector2.Zero;
        circle.totalItem = count;
    }

    /// <summary>Closes the popup unless the wheel is turning; it goes at once.</summary>
    public void Hide()
    {
        if (Spinning) return;
        Close(null);
    }

    // The wheel answers no keys: a spin is always started and ended by hand.
    /// <inheritdoc />
    protected override void PopIn()
    {
        Backdrop.Alpha = 0f;
        // The tween's own ease, as the wheel has always faded in.
        FadeBackdrop(BackdropAlpha, PopupTiming.Standard.FadeIn, Ease.OutQuad);
        _panel.Scale = new Vector2(0.7f);
        _panel.ScaleTo(1f, 0.4).SetEase(Ease.OutBack);
    }

    /// <inheritdoc />
    protected override void PopOut(Action done)
    {
        Active = false;
        done();
    }

    /// <summary>Turns the wheel to rest on segment <paramref name="target"/>.</summary>
    public void Spin(int target)
    {
        circle.targetIndex = target;
        circle.Init(null, OnFinished);
        Spinning = true;
        spinButton.Interactable = false;
        closeButton.Interactable = false;
        infoText.Text = "Good luck!";
    }

    /// <summary>Puts the wheel at rest on segment <paramref name="index"/> at once (a picture of a finished spin).</summary>
    public void RestOn(int index)
    {
        circle.targetIndex = index;
        circle.Init(null, null);
        wheel.Rotation = circle.angleIndex;
        circle.isPlaying = false;
    }

    /// <inheritdoc />
    public void FrameUpdate(float deltaTime)
    {
        if (!Spinning) return;
        circle.Update(deltaTime);
        wheel.Rotation = circle.rotation;
    }

    private void OnFinished()
    {
        Spinning = false;
        wheel.Rotation = circle.rotation;
        closeButton.Interactable = true;
        Stopped?.Invoke(circle.targetIndex);
    }
}
