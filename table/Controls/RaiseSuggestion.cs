using AppCore.Platform.Nodes;
using AppCore.Platform.Tweens;

namespace AppCore.Table.Controls;

/// <summary>A preset raise amount; nothing at the table fills it yet, so it takes no part in play.</summary>
public sealed class RaiseSuggestion
{
    public delegate void OnCloseRaise();

    public Button? bt;
    public Label? txtMoney;
    public long money;
    public OnCloseRaise? callBack;

    public RaiseSuggestion(Button? bt = null)
    {
        this.bt = bt;
        if (bt != null) bt.Clicked += OnClick;
    }

    public void OnParseData(long money, long maxMoney, OnCloseRaise? callback)
    {
        if (bt == null) return;
        bt.Interactable = maxMoney >= money;
        if (bt.Interactable) this.money = money;
        callBack = callback;
        txtMoney ??= bt.Label;
        if (txtMoney != null) txtMoney.Text = AppCore.Shell.MoneyText.ParseMoney(money);
    }

    public void OnClick() => callBack?.Invoke();
}
