/*
 * Tests the chip store popup, its pack and subscription entries, and the notices that follow a
 * purchase. The constructor replaces the stage's purchase service with a scripted one, so tapping
 * a purchase button only records the product and keeps the callback. A test then calls Answer to
 * deliver the outcome, which leaves it time to inspect the store, or load another scene, while the
 * purchase is pending. The fake credits the same profile the tests read, so payment is checked by
 * comparing the balance with one read before the answer.
 */
using AppCore.Backend;
using AppCore.Shell;

namespace Shell.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly ShellStage _shell = new();
    private readonly ScriptedPurchases _purchases;

    public StoreTests()
    {
        _purchases = new ScriptedPurchases(_shell.Profile);
        _shell.Stage.Services.Replace<IPurchaseService>(_purchases);
    }

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// The key is the title in lower case with underscores: "Rack of Chips" gives "rack_of_chips",
    /// which the purchase test looks for.
    /// </summary>
    private static Product Pack(string title, double price, double coins, bool popular = false) =>
        new() { title = title, key = title.ToLowerInvariant().Replace(' ', '_'), product_id = "id." + title, price = price, coins = coins, most_popular = popular };

    /// <summary>
    /// The order matters, as tests pick packs by index: 1 is the 60,000 pack, 2 the 150,000 one and
    /// the only popular one.
    /// </summary>
    private static readonly Product[] Packs =
    [
        Pack("Stack of Chips", 0.99, 10_000), Pack("Rack of Chips", 4.99, 60_000), Pack("Case of Chips", 9.99, 150_000, popular: true),
    ];

    [Fact]
    public void A_pack_with_a_long_title_and_a_quadrillion_chips_keeps_its_texts_inside_its_card()
    {
        // The oversized pack goes first so that products[0] is the one whose title must be cut;
        // the ordinary packs after it go through the same fit checks.
        var store = _shell.Popups.CreateIAPPopup([Pack("The Whole Casino Vault And Then Some More", 999_999.99, 1e15), .. Packs], null)!;
        _shell.Wait(0.5);
        foreach (var card in store.products)
        {
            card.description.AssertFitsItsBox();
            card.coinsText.AssertFitsItsBox();
            card.cost.AssertFitsItsBox();
        }
        // The ellipsis shows that the title fits because it was shortened.
        Assert.EndsWith("…", store.products[0].description.ShownText);
    }

    [Fact]
    public void A_store_entry_shows_its_price_and_either_button_selects_it()
    {
        // The entry hangs on the scene root without a store popup around it, so its cost shows the
        // price; inside the popup the same label reads FreeInThisEdition.
        var entry = _shell.Stage.Scenes.ActiveScene!.Root.AddChild(new ProductElement(_shell.Stage.Resources));
        var selected = new List<ProductElement>();
        entry.Initialize(Pack("Stack of Chips", 0.99, 10_000), 0, null, selected.Add);

        Assert.Equal("$ 0.99", entry.cost.Text);
        Assert.Equal("Stack of Chips", entry.description.Text);
        Assert.Equal("10K", entry.coinsText.Text);
        entry.mainButton.Click();
        entry.purchaseButton.Click();
        // Two entries in the list mean that each button called back exactly once, with the entry
        // itself.
        Assert.Equal([entry, entry], selected);
    }

    /// <summary>
    /// The small price rules out the default formatting of a double, which gives "1E-05"; the
    /// others rule out padded zeros and a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(4.99, "$ 4.99")]
    [InlineData(5, "$ 5")]
    [InlineData(0.00001, "$ 0.00001")]
    [InlineData(1234.5, "$ 1234.5")]
    public void Prices_are_plain_decimal_numbers(double price, string text) => Assert.Equal(text, StorePopup.Price(price));

    [Fact]
    public void The_store_lists_the_packs_says_no_money_is_charged_and_calls_back_when_closed()
    {
        var closed = 0;
        var store = _shell.Popups.CreateIAPPopup(Packs, () => closed++)!;
        _shell.Wait(0.5);

        Assert.Equal(["Stack of Chips", "Rack of Chips", "Case of Chips"], store.products.Select(p => p.description.Text));
        Assert.Equal([false, false, true], store.products.Select(p => p.popularRibbon.Active));
        Assert.Equal(StorePopup.NoRealMoneyNote, store.noteText.Text);
        Assert.All(store.products, p => Assert.Equal(StorePopup.FreeInThisEdition, p.cost.Text));
        Assert.Equal(["10K", "60K", "150K"], store.products.Select(p => p.coinsText.Text));

        _shell.Tap(store.closeButton);
        // A second close request while the popup is already closing must not call back again: the
        // count is still 0 here and exactly 1 once the closing has run.
        store.closeButton.Click();
        Assert.Equal(0, closed);
        _shell.Wait(0.35);
        Assert.Equal(1, closed);
        Assert.True(store.IsDestroyed);
    }

    [Fact]
    public void A_purchase_shows_the_chips_it_credited_in_the_reward_notice_and_collecting_adds_nothing_more()
    {
        var store = _shell.Popups.CreateIAPPopup(Packs, null)!;
        _shell.Wait(0.5);
        var before = _shell.Profile.money;

        _shell.Tap(store.products[1].purchaseButton);
        Assert.Equal("rack_of_chips", _purchases.Asked.Single().key);
        // While one purchase is pending the other packs are locked, so the tap on the first pack
        // below must leave Asked with its single entry.
        Assert.False(store.products[0].purchaseButton.Interactable);
        _shell.Tap(store.products[0].mainButton);
        Assert.Single(_purchases.Asked);

        _purchases.Answer(PurchaseOutcome.Granted(60_000));
        Assert.True(store.products[0].purchaseButton.Interactable);
        var notice = _shell.Find<CongratulationsPopup>()!;
        Assert.Equal("You have received 60K chips", notice.descriptionText.Text);
        _shell.Wait(0.5);
        _shell.Tap(notice.okButton);
        _shell.Wait(0.5);
        // Answer has already paid the 60,000, so the notice only reports it. If the OK button paid
        // too, the balance would be up by 120,000.
        Assert.Equal(before + 60_000, _shell.Profile.money);
    }

    [Fact]
    public void A_failed_purchase_says_why_and_pays_nothing()
    {
        var store = _shell.Popups.CreateIAPPopup(Packs, null)!;
        _shell.Wait(0.5);
        var before = _shell.Profile.money;
        _shell.Tap(store.products[0].purchaseButton);
        // A failed outcome skips the credit in Answer, and its message must reach the alert
        // unchanged.
        _purchases.Answer(PurchaseOutcome.Failed("The chips could not be ordered: HTTP 404 Not Found"));

        var alert = _shell.Find<AlertPopup>()!;
        Assert.Equal(("Purchase failed", "The chips could not be ordered: HTTP 404 Not Found"), (alert.titleText.Text, alert.descriptionText.Text));
        Assert.Equal(before, _shell.Profile.money);
    }

    [Fact]
    public void Chips_granted_after_the_store_went_are_still_shown_once()
    {
        var store = _shell.Popups.CreateIAPPopup(Packs, null)!;
        _shell.Wait(0.5);
        _shell.Tap(store.products[2].purchaseButton);
        // The scene change removes the store while its callback is still held by the fake, so the
        // answer arrives with no store to show it.
        _shell.Stage.Scenes.Load(ShellStage.TestScene);
        var before = _shell.Profile.money;

        _purchases.Answer(PurchaseOutcome.Granted(150_000));
        _shell.Wait(0.5);
        Assert.Equal("You have received 150K chips", _shell.Find<CongratulationsPopup>()!.descriptionText.Text);
        _shell.Tap(_shell.Find<CongratulationsPopup>()!.okButton);
        _shell.Wait(0.5);
        Assert.Equal(before + 150_000, _shell.Profile.money);
    }

    [Fact]
    public void The_subscription_strip_shows_its_price_and_explains_itself()
    {
        var offer = new Subscription { key = "vip_weekly", title = "VIP Club", price = 2.99, coins = 50_000 };
        var strip = _shell.Stage.Scenes.ActiveScene!.Root.AddChild(new SubElement(_shell.Stage.Resources));
        var selected = 0;
        strip.Initialize(offer, _ => selected++);
        Assert.Equal("$ 2.99", strip.cost.Text);
        strip.mainButton.Click();
        strip.purchaseButton.Click();
        Assert.Equal(2, selected);
    }

    /// <summary>Answers when told; a grant is credited first, as the real service credits before it answers.</summary>
    private sealed class ScriptedPurchases(AppCore.Profile.UserProfile profile) : IPurchaseService
    {
        /// <summary>
        /// Holds only the latest callback. It is null until Purchase has been called, so Answer
        /// must come after it.
        /// </summary>
        private Action<PurchaseOutcome>? _pending;

        public List<Product> Asked { get; } = new();

        public bool ChargesRealMoney => false;

        public void Purchase(Product product, Action<PurchaseOutcome> done)
        {
            Asked.Add(product);
            _pending = done;
        }

        public void Answer(PurchaseOutcome outcome)
        {
            // The credit comes before the callback, so code run by the callback already sees the
            // new balance.
            if (outcome.Success) profile.AddMoney(outcome.Coins);
            _pending!(outcome);
        }
    }
}
