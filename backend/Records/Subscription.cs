namespace AppCore.Backend;

/// <summary>The subscription offer of the start-up reply.</summary>
public sealed class Subscription : IBackendRecord
{
    /// <summary>The store's identifier of the subscription.</summary>
    public string product_id = "";

    /// <summary>The backend's key of the subscription.</summary>
    public string key = "";

    /// <summary>The chips it brings.</summary>
    public double coins;

    /// <summary>The trial period.</summary>
    public double trial_period;

    /// <summary>Whether it is the VIP offer.</summary>
    public bool is_vip;

    /// <summary>The title.</summary>
    public string title = "";

    /// <summary>The price.</summary>
    public double price;

    bool IBackendRecord.Complete()
    {
        product_id ??= "";
        key ??= "";
        title ??= "";
        return true;
    }
}
