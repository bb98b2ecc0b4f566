using System.Globalization;
using System.Numerics;
using AppCore.Backend;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;

namespace AppCore.Shell;

/// <summary>
/// The store: the backend's chip packs side by side and its subscription below. Selecting a pack sends it to the
/// purchase service, which credits the granted chips, and the reward notice shows them. Whenever the store closes it calls its
/// close callback, so a caller waiting on the player's chips carries on.
/// </summary>
public sealed class StorePopup : SlidingPopup
{
    /// <summary>The note a store shows when its purchases cost nothing.</summary>
    public const string NoRealMoneyNote = "Practice store: no real money is ever charged. Chips are free and have no cash value.";

    /// <summary>
    /// What a pack's button says in place of a price when purchases cost nothing: a "$ 0.99" beside a note saying no
    /// money is charged still reads as a charge to most players.
    /// </summary>
    public const string FreeInThisEdition = "free in this edition";

    /// <summary>The dimming backdrop.</summary>
    public Image blockingArea;

    /// <summary>The sliding panel.</summary>
    public Node panelRoot;

    /// <summary>Where the panel rests hidden.</summary>
    public Node startPoint;

    /// <summary>Where the panel rests shown.</summary>
    public Node endPoint;

    /// <summary>Closes the store.</summary>
    public Button closeButton;

    /// <summary>What the store is doing or what went wrong.</summary>
    public Label statusText;

    /// <summary>The note about real money.</summary>
    public Label noteText;

    /// <summary>The chip packs shown.</summary>
    public readonly List<ProductElement> products = new();

    /// <summary>The subscription strip, when the backend offers one.</summary>
    public SubElement? subscription;

    private static readonly Vector2 PanelSize = new(1080, 580);
    private const float RowWidth = 980;
    private readonly ResourceLibrary _resources;
    private Action? _closeCallback;
    private bool _busy;

    /// <summary>Builds the store's frame from the game's art; the popup opener creates it by type.</summary>
    public StorePopup(ResourceLibrary resources) : base(nameof(StorePopup), resources, PanelSize)
    {
        _resources = resources;
        blockingArea = Backdrop;
        (startPoint, endPoint, panelRoot) = (SlideStart, SlideEnd, Panel);
        panelRoot.AddChild(Ui.Label("Chip Store", 40, new Vector2(600, 50), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 244);
        noteText = panelRoot.AddChild(Ui.Label("", 19, new Vector2(900, 26), Ui.Muted, name: "Note"));
        noteText.Position = new Vector2(0, 204);
        panelRoot.AddChild(Ui.Rule(900)).Position = new Vector2(0, 184);
        closeButton = panelRoot.AddChild(Ui.IconButton(resources, "red", "X", 58, "CloseButton"));
        closeButton.Position = new Vector2(PanelSize.X / 2 - 66, PanelSize.Y / 2 - 50);
        statusText = panelRoot.AddChild(Ui.Label("", 21, new Vector2(900, 28), Ui.Text, name: "Status"));
        statusText.Position = new Vector2(0, -250);
    }

    /// <summary>Puts <see cref="FreeInThisEdition"/> on a price button, small enough to fit where a price would.</summary>
    internal static void ShowFree(Label cost)
    {
        cost.Text = FreeInThisEdition;
        cost.FontSize = Math.Min(cost.FontSize, 17);
    }

    /// <summary>The price as the store writes it: "$ " and a plain decimal number ("$ 4.99").</summary>
    public static string Price(double price) => "$ " + price.ToString("0.############", CultureInfo.InvariantCulture);

    /// <summary>Lists <paramref name="productList"/> and, when given, <paramref name="offer"/>; slides in.</summary>
    public void Initialize(IReadOnlyList<Product> productList, Subscription? offer, Action? closeCallback)
    {
        _closeCallback = closeCallback;
        var charges = Service<IPurchaseService>().ChargesRealMoney;
        noteText.Text = charges ? "Prices are charged by your platform's store." : NoRealMoneyNote;
        var count = productList.Count;
        const float gap = 16;
        var width = count == 0 ? ProductElement.CardSize.X : Math.Min(ProductElement.CardSize.X, (RowWidth - gap * (count - 1)) / count);
        var left = -(count * width + (count - 1) * gap) / 2 + width / 2;
        for (var i = 0; i < count; i++)
        {
            var card = panelRoot.AddChild(new ProductElement(_resources, width));
            card.Position = new Vector2(left + i * (width + gap), 24);
            card.Initialize(productList[i], i, null, OnProductClicked);
            if (!charges) card.ShowFree();
            products.Add(card);
        }
        if (count == 0) statusText.Text = "The store has nothing on offer right now.";
        if (offer is not null && offer.key.Length > 0)
        {
            subscription = panelRoot.AddChild(new SubElement(_resources, RowWidth - 20));
            subscription.Position = new Vector2(0, -178);
            subscription.Initialize(offer, OnSubscriptionClicked);
            if (!charges) subscription.ShowFree();
        }
        Open();
        closeButton.Clicked += Close;
    }

    /// <summary>Slides the store out, removes it and calls the close callback.</summary>
    public void Close() => Close(_closeCallback);

    // No pack is the default: a purchase is always picked by hand, so Enter leaves the store open.
    /// <inheritdoc />
    protected override Button EscapeButton => closeButton;

    private void OnProductClicked(ProductElement card)
    {
        if (_busy || IsClosing || card.product is null) return;
        Play(AppCore.Constants.Sounds.ButtonClick);
        // Taken now: the outcome may come after the store went, and the player must still hear of the chips.
        var popups = Service<PopupOpener>();
        SetBusy(true, "Getting your " + MoneyText.ParseMoney((long)card.product.coins) + " chips...");
        var icon = card.Sprite;
        Service<IPurchaseService>().Purchase(card.product, outcome =>
        {
            if (!IsDestroyed) SetBusy(false, outcome.Success ? "" : outcome.Error);
            if (outcome.Success) popups.ShowCongratulationsPopup(outcome.Coins, icon, null);
            else popups.ShowAlertPopup("Purchase failed", outcome.Error, null);
        });
    }

    private void OnSubscriptionClicked(SubElement strip)
    {
        if (_busy || IsClosing) return;
        Play(AppCore.Constants.Sounds.ButtonClick);
        Service<PopupOpener>().ShowAlertPopup(strip.description.Text, "Memberships are not sold in this edition. Try a chip pack: they are free here.", null);
    }

    private void SetBusy(bool busy, string status)
    {
        _busy = busy;
        statusText.Text = status;
        foreach (var card in products) card.SetInteractable(!busy);
    }
}
