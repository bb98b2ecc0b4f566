using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.Controls;

/// <summary>What the player has chosen to do at his next turn before it comes.</summary>
public enum PreAction
{
    None,

    /// <summary>Check if nothing is to be called, fold otherwise.</summary>
    CheckFold,

    /// <summary>Check; a bet before the turn takes it back.</summary>
    Check,

    /// <summary>Call whatever is to be called (check when nothing is).</summary>
    CallAny,

    /// <summary>Call the amount shown when it was chosen; a raise before the turn takes it back.</summary>
    CallAmount,
}

/// <summary>
/// The choices the player can make while the others act: "Check/Fold", "Check" or "Call N", and "Call any", each a
/// switch that a second click turns off, and at most one on. A choice holds for the betting round it was made in and
/// only for as long as acting on it would still do what the player chose: a check that a bet has turned into a call, or
/// a call whose amount a raise has changed, switches itself off rather than act.
/// </summary>
public sealed class PreActionBar
{
    private const string Off = "grey";
    private const string On = "gold";

    /// <summary>The row the buttons stand in, placed by the controls.</summary>
    public readonly Row row;
    public readonly Button checkFoldButton;
    public readonly Button checkButton;
    public readonly Button callAmountButton;
    public readonly Button callAnyButton;

    private readonly ResourceLibrary _resources;
    private int _armedStreet;

    public PreActionBar(ResourceLibrary resources, Row row)
    {
        _resources = resources;
        this.row = row;
        checkFoldButton = row.AddChild(TableControls.ActionButton(resources, Off, "Check/Fold", "Space", 150, 22));
        checkButton = row.AddChild(TableControls.ActionButton(resources, Off, "Check", "C", 150, 22));
        callAmountButton = row.AddChild(TableControls.ActionButton(resources, Off, "Call", "C", 150, 22));
        callAnyButton = row.AddChild(TableControls.ActionButton(resources, Off, "Call any", "A", 150, 22));
        checkFoldButton.Clicked += () => Toggle(PreAction.CheckFold);
        checkButton.Clicked += () => Toggle(PreAction.Check);
        callAmountButton.Clicked += () => Toggle(PreAction.CallAmount);
        callAnyButton.Clicked += () => Toggle(PreAction.CallAny);
        callAmountButton.Active = false;
    }

    /// <summary>True while the bar is shown.</summary>
    public bool Shown
    {
        get => row.ActiveInHierarchy;
        set => row.Active = value;
    }

    /// <summary>The choice that is on; <see cref="PreAction.None"/> when none is.</summary>
    public PreAction Armed { get; private set; }

    /// <summary>The amount "Call N" was chosen for.</summary>
    public long ArmedAmount { get; private set; }

    /// <summary>The hand the bar reads; set when the table is bound.</summary>
    public HandView? Hand { get; set; }

    /// <summary>The seat whose choices these are.</summary>
    public int Seat { get; set; } = PokerTable.MainSeat;

    /// <summary>The button of <paramref name="action"/>.</summary>
    public Button ButtonOf(PreAction action) => action switch
    {
        PreAction.CheckFold => checkFoldButton,
        PreAction.Check => checkButton,
        PreAction.CallAmount => callAmountButton,
        PreAction.CallAny => callAnyButton,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>The chips the player would have to add to call now; 0 when he may check.</summary>
    public long ToCallNow()
    {
        if (Hand?.PlayerAt(Seat) is not { } me) return 0;
        return Math.Min(Math.Max(0, Hand.HighestBet - me.chipBetInRound), me.money);
    }

    /// <summary>
    /// Shows the choices that fit the betting as it stands and switches off one that no longer does; it runs every
    /// frame the bar is shown and whenever someone acts.
    /// </summary>
    public void Refresh()
    {
        var toCall = ToCallNow();
        checkButton.Active = toCall == 0;
        callAmountButton.Active = toCall > 0;
        if (toCall > 0) callAmountButton.SetText("Call " + MoneyText.ParseMoney(toCall));
        if (!StillMeant(toCall)) Disarm();
    }

    /// <summary>Switches every choice off.</summary>
    public void Disarm() => Arm(PreAction.None);

    /// <summary>
    /// The amount to put in for the choice that is on, as the engine's action takes it (-1 folds, 0 checks), and
    /// switches it off; none when nothing is on or acting on it would not be what the player chose.
    /// </summary>
    public long? TakeTurnAction(long toCall)
    {
        var armed = Armed;
        var meant = StillMeant(toCall);
        var amount = ArmedAmount;
        Disarm();
        if (!meant) return null;
        return armed switch
        {
            PreAction.CheckFold => toCall == 0 ? 0 : -1,
            PreAction.Check => 0,
            PreAction.CallAny => toCall,
            PreAction.CallAmount => amount,
            _ => null,
        };
    }

    private bool StillMeant(long toCall)
    {
        if (Armed == PreAction.None) return true;
        if (Hand is not { IsPlaying: true } hand || hand.Street != _armedStreet) return false;
        if (hand.PlayerAt(Seat) is not { CanAct: true }) return false;
        return Armed switch
        {
            PreAction.Check => toCall == 0,
            PreAction.CallAmount => toCall == ArmedAmount,
            _ => true,
        };
    }

    private void Toggle(PreAction action) => Arm(Armed == action ? PreAction.None : action);

    private void Arm(PreAction action)
    {
        Armed = action;
        ArmedAmount = action == PreAction.CallAmount ? ToCallNow() : 0;
        _armedStreet = Hand?.Street ?? 0;
        foreach (var kind in new[] { PreAction.CheckFold, PreAction.Check, PreAction.CallAmount, PreAction.CallAny })
            ButtonOf(kind).Sprite = _resources.GetSprite(ArtCatalog.Button(kind == action ? On : Off));
    }
}
