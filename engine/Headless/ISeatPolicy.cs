namespace AppCore.Engine.Headless;

/// <summary>Decides for a seat when its turn comes at a headless table.</summary>
public interface ISeatPolicy
{
    /// <summary>
    /// Called when the seat's turn begins, with what the seat may know. The policy acts later or at once, through
    /// <see cref="PlayerView.Act"/> only, as the controls and the bots do.
    /// </summary>
    void OnTurn(PlayerView seat);

    /// <summary>Called when the seat sits down, before any hand: a policy that learns from the table starts watching here.</summary>
    void Watch(PlayerView seat)
    {
    }
}
