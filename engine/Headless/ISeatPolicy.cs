namespace AppCore.Engine.Headless;

/// <summary>Decides for a seat when its turn comes at a headless table.</summary>
public interface ISeatPolicy
{
    /// <summary>
    /// Called when <paramref name="player"/>'s turn begins. The policy acts later or at once, through
    /// <see cref="PokerGame.setBetMoney"/> only, as the controls and the bots do.
    /// </summary>
    void OnTurn(PokerGame game, PKPlayer player);

    /// <summary>Called when the seat sits down at <paramref name="game"/>, before any hand: a policy that learns from the table starts watching here.</summary>
    void Watch(PokerGame game)
    {
    }
}
