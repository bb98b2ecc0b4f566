using AppCore.Backend;

namespace AppCore.Shell;

/// <summary>
/// The desktop edition's purchases: no money changes hands. The backend is asked to grant the product's chips,
/// which it queues for this installation, and a claim then collects them, the same road as any chips the backend
/// grants.
/// </summary>
public sealed class BackendPurchaseService : IPurchaseService
{
    private readonly Network _network;

    /// <summary>Makes the service on the game's backend client.</summary>
    public BackendPurchaseService(Network network) => _network = network;

    /// <inheritdoc />
    public bool ChargesRealMoney => false;

    /// <inheritdoc />
    public void Purchase(Product product, Action<PurchaseOutcome> done)
    {
        var network = _network;
        network.PurchaseRequest(product.key, purchase =>
        {
            if (!purchase.IsSuccess)
            {
                done(PurchaseOutcome.Failed("The chips could not be ordered: " + purchase.error));
                return;
            }
            network.ClaimRequest((success, coins) =>
                done(success ? PurchaseOutcome.Granted((long)Math.Truncate(coins)) : PurchaseOutcome.Failed("The chips were ordered but could not be collected yet; they will arrive with your next claim.")));
        });
    }
}
