using System.Numerics;
using AppCore.Backend;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>One chip pack of the store: its picture, chips, title and price; the card and its price button both select it.</summary>
public sealed class ProductElement : Node
{
    /// <summary>The card itself, which selects the pack.</summary>
    public Button mainButton;

    /// <summary>The price button, which selects the pack.</summary>
    public Button purchaseButton;

    /// <summary>The price label, "$ 4.99".</summary>
    public Label cost;

    /// <summary>The pack's title.</summary>
    public Label description;

    /// <summary>The pack's picture.</summary>
    public Image imgIcon;

    /// <summary>The pack.</summary>
    public Product? product;

    /// <summary>The chips of the pack in money text.</summary>
    public Label coinsText;

    /// <summary>The ribbon shown on the most popular pack.</summary>
    public Node popularRibbon;

    /// <summary>The card's size in design units.</summary>
    public static readonly Vector2 CardSize = new(180, 290);

    /// <summary>Builds an empty card from the game's art.</summary>
    public ProductElement(ResourceLibrary resources, float width = 180) : base(nameof(ProductElement))
    {
        Size = CardSize with { X = width };
        mainButton = AddChild(new Button(resources.GetSprite(ArtCatalog.DarkPanel), null, name: "MainButton")
        {
            Type = ImageType.Sliced,
            Size = Size,
            PressedScale = 0.98f,
        });
        popularRibbon = AddChild(new Image(resources.GetSprite(ArtCatalog.Button("purple")), "PopularRibbon")
        {
            Type = ImageType.Sliced,
            Size = new Vector2(Math.Min(150, width - 16), 30),
            RaycastTarget = false,
        });
        popularRibbon.Position = new Vector2(0, Size.Y / 2 - 4);
        popularRibbon.AddChild(Ui.Label("MOST POPULAR", 15, new Vector2(150, 24), bold: true, name: "Text")).Position = new Vector2(0, 2);
        popularRibbon.Active = false;
        imgIcon = AddChild(new Image(resources.GetSprite(ArtCatalog.Coin), "Icon") { RaycastTarget = false, Size = new Vector2(76, 76), PreserveAspect = true });
        imgIcon.Position = new Vector2(0, 72);
        coinsText = AddChild(Ui.Label("", 34, new Vector2(width - 12, 42), Ui.Gold, bold: true, name: "Coins"));
        coinsText.Position = new Vector2(0, -4);
        description = AddChild(Ui.Label("", 19, new Vector2(width - 16, 26), Ui.Muted, name: "Description"));
        description.Position = new Vector2(0, -42);
        purchaseButton = AddChild(Ui.Button(resources, "green", "", new Vector2(Math.Min(150, width - 20), 54), 24, "PurchaseButton"));
        purchaseButton.Position = new Vector2(0, -104);
        cost = purchaseButton.Label!;
        // A pack's amount, title and price come from the backend and may be any length.
        coinsText.Ellipsize = description.Ellipsize = cost.Ellipsize = true;
    }

    /// <summary>The pack's picture.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Shows <paramref name="productInfo"/>; both buttons then call <paramref name="onClickAction"/> with this card.</summary>
    public void Initialize(Product productInfo, int id, Sprite? sprite, Action<ProductElement>? onClickAction)
    {
        product = productInfo;
        description.Text = productInfo.title;
        cost.Text = StorePopup.Price(productInfo.price);
        coinsText.Text = MoneyText.ParseMoney((long)Math.Truncate(productInfo.coins));
        popularRibbon.Active = productInfo.most_popular;
        if (sprite is not null) imgIcon.Sprite = sprite;
        Sprite = sprite ?? imgIcon.Sprite;
        mainButton.Clicked += () => onClickAction?.Invoke(this);
        purchaseButton.Clicked += () => onClickAction?.Invoke(this);
    }

    /// <summary>Says the pack is free instead of showing its price, for a store that charges nothing.</summary>
    public void ShowFree() => StorePopup.ShowFree(cost);

    /// <summary>Lets the card be selected or not, while a purchase is under way.</summary>
    public void SetInteractable(bool value)
    {
        mainButton.Interactable = value;
        purchaseButton.Interactable = value;
    }
}
