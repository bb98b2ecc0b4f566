using AppCore.Platform.Nodes;
using AppCore.Shell;

namespace AppCore.Table.Controls;

/// <summary>
/// One preset of the raise panel ("Min", "½ Pot", "3 BB" ...): a button showing its name, the chips it puts in and
/// its key. It offers its amount only while that amount is one the player may bet.
/// </summary>
public sealed class RaiseSuggestion
{
    public delegate void OnPick(long money);

    public readonly Button bt;
    public readonly Label txtMoney;
    public long money;
    public OnPick? callBack;

    public RaiseSuggestion(Button bt, Label txtMoney)
    {
        this.bt = bt;
        this.txtMoney = txtMoney;
        bt.Clicked += OnClick;
    }

    /// <summary>
    /// Shows <paramref name="money"/>, held to the player's stack (a pot bet bigger than the stack is the stack), and
    /// offers it only when it is at least the least raise: a preset below it would be a bet the table refuses, and
    /// "Min" already offers the least.
    /// </summary>
    public void OnParseData(long money, long least, long allIn, OnPick callback)
    {
        this.money = Math.Min(money, allIn);
        bt.Interactable = this.money >= least && this.money > 0;
        callBack = callback;
        txtMoney.Text = this.money > 0 ? Chips(this.money) : "–";
    }

    public void OnClick() => callBack?.Invoke(money);

    /// <summary>
    /// A preset's amount: exact while it fits the button (a half pot of 1,375 is not "1.4K"), short beyond, where the
    /// short text's rounding is a sliver of the amount.
    /// </summary>
    public static string Chips(long money) =>
        money < 100_000 ? money.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : MoneyText.ParseMoney(money);
}
