using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.Table.Board;

/// <summary>One card view: face down until given a card, which it shows with a quick turn.</summary>
public class Card : Node
{
    public const string FlipSound = "FlipCard";
    private const double HalfTurn = 0.05;

    public Sprite? sprEmpty;
    public readonly Image img;
    public readonly Image? panelEmpty;
    public string cardID = "";
    /// <summary>The scale the card shows at rest, which a turn comes back to.</summary>
    public float targetScale = 1f;

    /// <summary>The table whose card pictures and sounds the card uses; set when the card joins a table view.</summary>
    public TableContext? Context { get; set; }

    /// <summary>True once the card's face has been turned up, so a player at the table can see it.</summary>
    public bool FaceUp { get; private set; }

    public Card(ResourceLibrary resources, string name = nameof(Card)) : base(name)
    {
        sprEmpty = resources.GetSprite(ArtCatalog.CardBack);
        img = AddChild(new Image(sprEmpty, "Face") { RaycastTarget = false });
        Size = img.Size;
        panelEmpty = AddChild(new Image(null, "Dim") { Size = img.Size, Color = new Color(0.02f, 0.03f, 0.06f, 0.55f), RaycastTarget = false, Active = false });
    }

    // A card outside a table (none yet) turns at the table's normal speed.
    private double Turn => Context is { } context ? context.Options.Pace(HalfTurn) : HalfTurn;

    public virtual void SetData(string card, bool flip)
    {
        cardID = card;
        OnFlip(flip);
    }

    public void OnFlip(bool flip)
    {
        if (flip) Context?.Play(FlipSound);
        this.ScaleTo(new Vector2(0, Scale.Y), Turn).SetEase(Ease.Linear).Then(OnFlipOpen);
    }

    public void OnFlipOpen()
    {
        var picture = Context?.Table.GetCardById(cardID);
        // Without a picture the card stays squeezed to nothing rather than showing a wrong face.
        if (picture == null) return;
        img.Sprite = picture;
        FaceUp = true;
        this.ScaleTo(new Vector2(targetScale, Scale.Y), Turn).SetEase(Ease.Linear).Then(OnFlipComplete);
    }

    public virtual void OnFlipComplete() { }

    public virtual void SetHiglight(bool show)
    {
        if (panelEmpty != null) panelEmpty.Active = !show;
    }

    public virtual void Clear()
    {
        this.KillTweens();
        Scale = new Vector2(targetScale);
        img.Sprite = sprEmpty;
        FaceUp = false;
        cardID = "";
        if (panelEmpty != null) panelEmpty.Active = false;
    }
}

/// <summary>A board card: it punches when it lands and comes forward when it is part of a winning hand.</summary>
public sealed class CardCommunity : Card
{
    public readonly Canvas canvas;

    public CardCommunity(ResourceLibrary resources) : base(resources, nameof(CardCommunity))
    {
        canvas = InsertChild(0, new Canvas(3, "Canvas"));
        // The face and the dim draw on the card's own layer.
        img.SetParent(canvas);
        panelEmpty!.SetParent(canvas);
    }

    public override void OnFlipComplete() => this.PunchScale(new Vector2(0.1f), 0.7, 1, 5);

    public override void SetHiglight(bool show)
    {
        base.SetHiglight(show);
        canvas.Layer = show ? 6 : 3;
    }

    public override void Clear()
    {
        base.Clear();
        canvas.Layer = 0;
    }
}
