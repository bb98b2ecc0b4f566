using AppCore.Backend;

namespace AppCore.Shell;

/// <summary>
/// The desktop edition's purchases: no money changes hands. The backend is asked to grant the product's chips,
/// which it queues for this installation, and a claim then collects them, the same road as any chips the backend
/// grants.
/// </summary>
public sealed class BackendPurchaseService : IPurchaseService
{
    private readonly Func<Network?> _network;

    /// <summary>Makes the service on the running backend client, looked up at every purchase.</summary>
    public BackendPurchaseService(Func<Network?>? network = null) => _network = network ?? (() => Network.Instance);

    /// <inheritdoc />
    public bool ChargesRealMoney => false;

    /// <inheritdoc />
    public void Purchase(Product product, Action<PurchaseOutcome> done)
    {
        var network = _network();
        if (network is null)
        {
            done(PurchaseOutcome.Failed("The store cannot reach the server."));
            return;
        }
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
