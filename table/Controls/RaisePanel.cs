using System.Globalization;
using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.Controls;

/// <summary>
/// The raise panel: the amount (a field the player may type into), a slider whose scale follows the pot, the
/// presets and the confirm. Every amount is the chips the player puts in with this action, as the engine takes
/// them; the least raise and the all-in come from the hand's own limits, so the panel never holds a rule of its own.
/// </summary>
public sealed class RaisePanel : Node
{
    private const double FadeSeconds = 0.2;

    /// <summary>Positions of the slider: the left half runs from the least raise to a pot-sized raise, the right half from there to all in.</summary>
    public const int SliderSteps = 1000;

    private static readonly Vector2 PanelSize = new(696, 128);

    /// <summary>
    /// Over the felt between the board and the player's cards, clear of every seat: left of the lower right seat and
    /// right of the lower left seat's cards.
    /// </summary>
    private static readonly Vector2 PanelCentre = new(15, -86);

    private static readonly Color AmountColour = Color.Black;
    private static readonly Color OutOfLimitsColour = Color.FromHex("#d62828");

    public Action<long, BetType>? callback;
    public readonly Button plusButton;
    public readonly Button minusButton;
    public readonly Button allInButton;
    public readonly Button halfButton;
    public readonly Button confirmButton;
    public readonly Node popup;
    public readonly Slider slider;
    public readonly InputField txtMoney;
    public readonly Button hideBtn;

    /// <summary>The presets in the order of their keys, 1 to 6: "Min", "½ Pot", "¾ Pot", "Pot", "2.5 BB", "3 BB".</summary>
    public readonly IReadOnlyList<RaiseSuggestion> presets;

    private readonly Label _allInAmount;
    private readonly Label _halfAmount;
    private TableContext _context = null!;
    private long _toCall;
    private long _bigBlind;
    private long _betInRound;
    private long _potInMiddle;
    private string _confirmName = "RAISE";

    public RaisePanel(ResourceLibrary resources) : base(nameof(RaisePanel))
    {
        hideBtn = AddChild(new Button(null, null, 26, "Backdrop") { Size = Ui.Screen * 1.5f, Color = new Color(0, 0, 0, 1), Alpha = 0, Active = false, Interactable = false });
        hideBtn.NormalColor = hideBtn.HighlightedColor = hideBtn.PressedColor = hideBtn.DisabledColor = Color.White;
        Size = Ui.Screen;
        popup = AddChild(Ui.Panel(resources, PanelSize, "Panel"));
        popup.Position = PanelCentre;
        popup.Alpha = 0;
        popup.Active = false;

        var top = popup.AddChild(new Row("AmountRow") { Position = new Vector2(0, 30), Spacing = 8 });
        txtMoney = top.AddChild(new InputField(new Vector2(170, 46), resources.GetSprite(ArtCatalog.InputBox), "", 24, "Amount") { CharacterLimit = 16 });
        txtMoney.TextLabel.Style = FontStyle.Bold;
        var typeHint = txtMoney.AddChild(Ui.Label("Tab", 12, new Vector2(30, 14), new Color(0, 0, 0, 0.5f), name: "KeyHint"));
        typeHint.ShadowColor = Color.Clear;
        typeHint.Position = new Vector2(85 - 20, -14);
        typeHint.RaycastTarget = false;
        minusButton = top.AddChild(Ui.Button(resources, "grey", "-", new Vector2(64, 48), 30, "Minus"));
        slider = top.AddChild(new Slider(new Vector2(226, 16), resources.GetSprite(ArtCatalog.SliderTrack),
            resources.GetSprite(ArtCatalog.SliderFill), resources.GetSprite(ArtCatalog.SliderHandle), name: "Slider")
        {
            WholeNumbers = true,
            MinValue = 0,
            MaxValue = SliderSteps,
        });
        slider.Handle.SetNativeSize();
        plusButton = top.AddChild(Ui.Button(resources, "grey", "+", new Vector2(64, 48), 30, "Plus"));
        confirmButton = top.AddChild(Ui.Button(resources, "gold", "RAISE", new Vector2(120, 50), 24, "Confirm"));

        var shortcuts = popup.AddChild(new Row("Shortcuts") { Position = new Vector2(0, -30), Spacing = 5 });
        var names = new[] { "Min", "½ Pot", "¾ Pot", "Pot", "2.5 BB", "3 BB" };
        var list = new List<RaiseSuggestion>();
        for (var i = 0; i < names.Length; i++)
        {
            var (button, amount) = Shortcut(resources, shortcuts, "blue", names[i], (i + 1).ToString(CultureInfo.InvariantCulture), "Preset" + (i + 1));
            list.Add(new RaiseSuggestion(button, amount));
        }
        presets = list;
        (halfButton, _halfAmount) = Shortcut(resources, shortcuts, "purple", "½ Stack", "H", "Half");
        (allInButton, _allInAmount) = Shortcut(resources, shortcuts, "red", "All in", "A", "AllIn");
        Hint(minusButton, "<");
        Hint(plusButton, ">");
        Hint(confirmButton, "Enter");
        slider.ValueChanged += ChangeSlider;
        txtMoney.ValueChanged += OnAmountTyped;
        txtMoney.EndEdit += OnAmountTyped;
        plusButton.Clicked += OnPlusButtonClicked;
        minusButton.Clicked += OnMinusButtonClicked;
        halfButton.Clicked += OnHalfButtonClicked;
        allInButton.Clicked += OnAllInButtonClicked;
        confirmButton.Clicked += OnRaise;
        hideBtn.Clicked += OnClose;
    }

    // A shortcut under the slider: its key small at the top, its name, and the chips it puts in.
    private static (Button Button, Label Amount) Shortcut(ResourceLibrary resources, Row row, string colour, string text, string key, string name)
    {
        var size = new Vector2(80, 62);
        var button = row.AddChild(Ui.Button(resources, colour, text, size, 17, name));
        button.Label!.Position = new Vector2(0, 14);
        var amount = button.AddChild(Ui.Label("", 15, new Vector2(size.X - 6, 16), Ui.Gold, bold: true, name: "AmountText"));
        amount.Position = new Vector2(0, -4);
        amount.RaycastTarget = false;
        Hint(button, key);
        return (button, amount);
    }

    // The key that presses a button, small under its label.
    private static void Hint(Button button, string key)
    {
        var hint = button.AddChild(Ui.Label(key, 12, new Vector2(button.Size.X - 8, 14), Ui.Text.WithAlpha(0.75f), name: "KeyHint"));
        hint.Position = new Vector2(0, -button.Size.Y / 2 + 9);
        hint.RaycastTarget = false;
    }

    /// <summary>True from the moment the panel starts opening until it starts closing.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The least the player may put in to raise (or bet): the hand's least raise, or his whole stack when that is less.</summary>
    public long Least { get; private set; }

    /// <summary>All in: the player's whole stack, the most the hand lets him put in.</summary>
    public long AllIn { get; private set; }

    /// <summary>A raise of the whole pot, kept inside the limits: the middle of the slider.</summary>
    public long PotRaise { get; private set; }

    /// <summary>The chips the confirm puts in.</summary>
    public long money { get; private set; }

    /// <summary>False while a typed amount does not read as a number inside the limits; the confirm is off then.</summary>
    public bool AmountValid { get; private set; } = true;

    public bool AtAllIn => money >= AllIn;

    public void Bind(TableContext context) => _context = context;

    /// <summary>The name of a raise at this point of the hand, as the action bar and the confirm both give it.</summary>
    public static string ActionName(HandView hand) => hand.HighestBet > 0 ? "RAISE" : "BET";

    public void Initialize(Action<long, BetType> callback)
    {
        IsOpen = true;
        popup.Active = true;
        hideBtn.Active = true;
        hideBtn.Interactable = false;
        hideBtn.FadeTo(0.5f, FadeSeconds);
        popup.FadeTo(1f, FadeSeconds).Then(() => hideBtn.Interactable = IsOpen);
        this.callback = callback;

        var hand = _context.Game.Hand;
        var me = _context.Game.GetMainPlayer();
        _toCall = hand.ToCall;
        _bigBlind = Math.Max(1, hand.BigBlind);
        _betInRound = me?.chipBetInRound ?? 0;
        _potInMiddle = hand.Pots.Sum(p => p.money) + hand.Players.Sum(p => p.chipBetInRound);
        AllIn = hand.MaxRaise;
        // The engine names the least raise; only an engine that names none above the call (nothing bet yet) falls
        // back to a big blind on top of the call, so the panel never offers a raise of nothing.
        var least = hand.MinRaise > _toCall ? hand.MinRaise : _toCall + _bigBlind;
        Least = Math.Min(least, AllIn);
        PotRaise = Math.Clamp(PotShare(1, 1), Least, AllIn);

        var preflop = hand.Street == 0;
        var sizes = new long[] { Least, PotShare(1, 2), PotShare(3, 4), PotShare(1, 1), RaiseTo(5, 2), RaiseTo(3, 1) };
        for (var i = 0; i < presets.Count; i++)
        {
            presets[i].OnParseData(sizes[i], Least, AllIn, SetAmount);
            // The big-blind sizes open a hand; after the flop they mean nothing.
            presets[i].bt.Active = i < 4 || preflop;
        }
        _halfAmount.Text = RaiseSuggestion.Chips(HalfStack);
        _allInAmount.Text = RaiseSuggestion.Chips(AllIn);
        _confirmName = ActionName(hand);
        SetAmount(Least);
    }

    /// <summary>
    /// The chips that make a raise of <paramref name="numerator"/>/<paramref name="denominator"/> of the pot. The
    /// player first calls, which makes the pot every chip in the middle (this round's bets included) plus his call;
    /// he then raises by the share of that pot: put = toCall + share × (pot + toCall). Facing a 500 bet into 1,000
    /// (1,500 in the middle), a pot raise puts in 500 + 2,000 = 2,500. The result is whole chips, rounded down.
    /// </summary>
    public static long PotRaiseAmount(long potInMiddle, long toCall, long numerator, long denominator) =>
        toCall + (potInMiddle + toCall) * numerator / denominator;

    private long PotShare(long numerator, long denominator) => PotRaiseAmount(_potInMiddle, _toCall, numerator, denominator);

    // A raise to a number of big blinds in all for the round, less what the player has in already (his blind).
    private long RaiseTo(long numerator, long denominator) => _bigBlind * numerator / denominator - _betInRound;

    private long HalfStack => Math.Clamp(AllIn / 2, Least, AllIn);

    /// <summary>Sets the amount from a button, the slider's owner or a preset; the slider and the field follow it.</summary>
    public void SetAmount(long amount)
    {
        // The edit ends first: its end reads the typed text, which the new amount then replaces.
        if (txtMoney.IsFocused) Stage!.Input.Focus(null);
        money = Math.Clamp(amount, Least, AllIn);
        AmountValid = true;
        txtMoney.SetTextWithoutNotify(money.ToString("N0", CultureInfo.InvariantCulture));
        txtMoney.TextLabel.Color = AmountColour;
        slider.SetValueWithoutNotify(PositionOf(money));
        Refresh();
    }

    private void Refresh()
    {
        confirmButton.Interactable = AmountValid;
        confirmButton.SetText(AtAllIn && AmountValid ? "ALL IN" : _confirmName);
    }

    /// <summary>The amount at slider position <paramref name="position"/>, in whole big blinds from the nearer end of its half.</summary>
    public long AmountAt(float position)
    {
        if (position >= SliderSteps || AllIn <= Least) return AllIn;
        if (position <= 0) return Least;
        var (from, to, share) = Split
            ? position <= SliderSteps / 2f ? (Least, PotRaise, position / (SliderSteps / 2f)) : (PotRaise, AllIn, (position - SliderSteps / 2f) / (SliderSteps / 2f))
            : (Least, AllIn, position / SliderSteps);
        var steps = Math.Round((to - from) * (double)share / _bigBlind, MidpointRounding.AwayFromZero);
        return Math.Clamp(from + (long)steps * _bigBlind, from, to);
    }

    /// <summary>The slider position that shows <paramref name="amount"/>.</summary>
    public float PositionOf(long amount)
    {
        if (AllIn <= Least) return SliderSteps;
        if (!Split) return (float)((amount - Least) / (double)(AllIn - Least) * SliderSteps);
        var half = SliderSteps / 2f;
        return amount <= PotRaise
            ? (float)((amount - Least) / (double)(PotRaise - Least) * half)
            : half + (float)((amount - PotRaise) / (double)(AllIn - PotRaise) * half);
    }

    // The pot raise splits the slider in two halves only when it lies strictly between the ends.
    private bool Split => PotRaise > Least && PotRaise < AllIn;

    public void ChangeSlider(float value)
    {
        var amount = AmountAt(value);
        var position = slider.Value;
        SetAmount(amount);
        // The handle stays where the pointer put it; the amount is that position's, rounded.
        slider.SetValueWithoutNotify(position);
    }

    /// <summary>A big blind up below the pot raise, a tenth of the stack up from it; never past the pot raise from below.</summary>
    public void OnPlusButtonClicked()
    {
        if (!AmountValid) return;
        var next = money < PotRaise ? Math.Min(money + _bigBlind, PotRaise) : money + StackStep;
        SetAmount(next);
    }

    /// <summary>A tenth of the stack down above the pot raise, a big blind down from it; never past the pot raise from above.</summary>
    public void OnMinusButtonClicked()
    {
        if (!AmountValid) return;
        var next = money > PotRaise ? Math.Max(money - StackStep, PotRaise) : money - _bigBlind;
        SetAmount(next);
    }

    private long StackStep => Math.Max(AllIn / 10, _bigBlind);

    public void OnHalfButtonClicked() => SetAmount(HalfStack);

    public void OnAllInButtonClicked() => SetAmount(AllIn);

    /// <summary>Reads a typed amount: digits, with "k" for thousands and "m" for millions ("2.5k", "1m"); separators are ignored.</summary>
    public static long? ParseAmount(string text)
    {
        var clean = new string(text.Where(c => c is not (',' or ' ' or '_')).ToArray()).ToLowerInvariant();
        if (clean.Length == 0) return null;
        long unit = 1;
        if (clean[^1] is 'k' or 'm')
        {
            unit = clean[^1] == 'k' ? MoneyText.K : MoneyText.M;
            clean = clean[..^1];
        }
        if (clean.Length == 0 || clean.Count(c => c == '.') > (unit == 1 ? 0 : 1) || clean.Any(c => c is not ('.' or >= '0' and <= '9')))
            return null;
        if (!decimal.TryParse(clean, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number)) return null;
        var chips = number * unit;
        if (chips != decimal.Truncate(chips) || chips > long.MaxValue) return null;
        return (long)chips;
    }

    private void OnAmountTyped(string text)
    {
        if (!IsOpen) return;
        var amount = ParseAmount(text);
        AmountValid = amount is { } chips && chips >= Least && chips <= AllIn;
        txtMoney.TextLabel.Color = AmountValid ? AmountColour : OutOfLimitsColour;
        if (AmountValid)
        {
            money = amount!.Value;
            slider.SetValueWithoutNotify(PositionOf(money));
        }
        Refresh();
    }

    /// <summary>Gives the keyboard to the amount, or takes it back.</summary>
    public void ToggleTyping() => Stage!.Input.Focus(txtMoney.IsFocused ? null : txtMoney);

    public void OnRaise()
    {
        if (!IsOpen || !AmountValid) return;
        callback?.Invoke(money, AtAllIn ? BetType.ALLIN : BetType.RAISE);
        OnClose();
    }

    public void OnClose()
    {
        if (!IsOpen && !popup.Active) return;
        IsOpen = false;
        if (txtMoney.IsFocused) Stage?.Input.Focus(null);
        hideBtn.Interactable = false;
        hideBtn.FadeTo(0f, FadeSeconds);
        popup.FadeTo(0f, FadeSeconds).Then(() =>
        {
            if (IsOpen) return;
            popup.Active = false;
            hideBtn.Active = false;
        });
    }
}
