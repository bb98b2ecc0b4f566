namespace AppCore.Backend;

/// <summary>One product of the store.</summary>
public sealed class Product : IBackendRecord
{
    /// <summary>The product's title.</summary>
    public string title = "";

    /// <summary>The store's identifier of the product.</summary>
    public string product_id = "";

    /// <summary>The backend's key of the product.</summary>
    public string key = "";

    /// <summary>The price.</summary>
    public double price;

    /// <summary>The chips the product brings.</summary>
    public double coins;

    /// <summary>Whether the store marks it as the most popular.</summary>
    public bool most_popular;

    bool IBackendRecord.Complete()
    {
        title ??= "";
        product_id ??= "";
        key ??= "";
        return true;
    }
}
