using AppCore.Backend;

namespace AppCore.Shell;

/// <summary>
/// The desktop edition's purchases: no money changes hands. The backend is asked to grant the product's chips,
/// which it queues for this installation, and a claim then collects and credits them, the same road as any chips
/// the backend grants; both requests carry a stored id, so the pack arrives once however the game ends meanwhile.
/// </summary>
public sealed class BackendPurchaseService : IPurchaseService
{
    private readonly ChipClaims _claims;

    /// <summary>Makes the service on the game's claims.</summary>
    public BackendPurchaseService(ChipClaims claims) => _claims = claims;

    /// <inheritdoc />
    public bool ChargesRealMoney => false;

    /// <inheritdoc />
    public void Purchase(Product product, Action<PurchaseOutcome> done)
    {
        _claims.Purchase(product.key, outcome =>
            done(outcome.Credited ? PurchaseOutcome.Granted(outcome.Chips) : PurchaseOutcome.Failed(outcome.Error)));
    }
}
