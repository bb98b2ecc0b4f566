using AppCore.Backend;

namespace AppCore.Shell;

/// <summary>What became of a purchase: the chips it brought, or why it failed.</summary>
/// <param name="Success">True when the chips were granted and credited to the profile.</param>
/// <param name="Coins">The whole chips granted; 0 on failure.</param>
/// <param name="Error">Why it failed, in a sentence for the player; empty on success.</param>
public sealed record PurchaseOutcome(bool Success, long Coins, string Error)
{
    /// <summary>A purchase that granted <paramref name="coins"/> chips, already credited to the profile and saved.</summary>
    public static PurchaseOutcome Granted(long coins) => new(true, coins, "");

    /// <summary>A purchase that failed for <paramref name="error"/>.</summary>
    public static PurchaseOutcome Failed(string error) => new(false, 0, error);
}

/// <summary>The in-app purchase service the store sends its purchases to.</summary>
public interface IPurchaseService
{
    /// <summary>
    /// True when a purchase costs the player real money. The store says so plainly when it does not, so that the
    /// prices shown are never mistaken for a charge.
    /// </summary>
    bool ChargesRealMoney { get; }

    /// <summary>
    /// Buys <paramref name="product"/> and credits its chips to the profile; <paramref name="done"/> hears the outcome
    /// on the main loop, once the chips are saved.
    /// </summary>
    void Purchase(Product product, Action<PurchaseOutcome> done);
}

/// <summary>A purchase service for a game without a store: every purchase fails with a clear message.</summary>
public sealed class UnavailablePurchases : IPurchaseService
{
    /// <inheritdoc />
    public bool ChargesRealMoney => false;

    /// <inheritdoc />
    public void Purchase(Product product, Action<PurchaseOutcome> done) => done(PurchaseOutcome.Failed("The store is not available."));
}
