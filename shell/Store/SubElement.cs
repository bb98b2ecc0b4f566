using System.Numerics;
using AppCore.Backend;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>The subscription offer of the store: a strip with its texts and price; the strip and its button both select it.</summary>
public sealed class SubElement : Node
{
    /// <summary>The strip itself, which selects the offer.</summary>
    public Button mainButton;

    /// <summary>The price button, which selects the offer.</summary>
    public Button purchaseButton;

    /// <summary>The price label, "$ 2.99".</summary>
    public Label cost;

    /// <summary>The offer's name, as the template writes it.</summary>
    public Label description;

    /// <summary>What the offer brings, as the template writes it.</summary>
    public Label subDescription;

    /// <summary>The offer.</summary>
    public Subscription? product;

    /// <summary>Builds the strip from the game's art.</summary>
    public SubElement(ResourceLibrary resources, float width = 960) : base(nameof(SubElement))
    {
        Size = new Vector2(width, 84);
        mainButton = AddChild(new Button(resources.GetSprite(ArtCatalog.DarkPanel), null, name: "MainButton") { Type = ImageType.Sliced, Size = Size, PressedScale = 0.99f });
        var crown = AddChild(new Image(resources.GetSprite(ArtCatalog.Coin), "Icon") { RaycastTarget = false, Size = new Vector2(50, 50) });
        crown.Position = new Vector2(-width / 2 + 46, 0);
        description = AddChild(Ui.Label("VIP Club", 26, new Vector2(560, 32), Ui.Gold, bold: true, name: "Description"));
        description.Alignment = TextAlign.Left;
        description.Position = new Vector2(-width / 2 + 80 + 280, 14);
        subDescription = AddChild(Ui.Label("A weekly delivery of chips for members", 19, new Vector2(560, 26), Ui.Muted, name: "SubDescription"));
        subDescription.Alignment = TextAlign.Left;
        subDescription.Position = new Vector2(-width / 2 + 80 + 280, -16);
        purchaseButton = AddChild(Ui.Button(resources, "purple", "", new Vector2(170, 54), 24, "PurchaseButton"));
        purchaseButton.Position = new Vector2(width / 2 - 100, 0);
        cost = purchaseButton.Label!;
        description.Ellipsize = subDescription.Ellipsize = cost.Ellipsize = true;
    }

    /// <summary>Shows the price of <paramref name="productInfo"/>; both buttons then call <paramref name="onClickAction"/> with this strip.</summary>
    public void Initialize(Subscription productInfo, Action<SubElement>? onClickAction)
    {
        product = productInfo;
        cost.Text = StorePopup.Price(productInfo.price);
        mainButton.Clicked += () => onClickAction?.Invoke(this);
        purchaseButton.Clicked += () => onClickAction?.Invoke(this);
    }

    /// <summary>Says the subscription is free instead of showing its price, for a store that charges nothing.</summary>
    public void ShowFree() => StorePopup.ShowFree(cost);
}
