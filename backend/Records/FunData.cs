using System.Text.Json.Serialization;

namespace AppCore.Backend;

/// <summary>
/// The start-up reply: the bonus configuration, the store's products and the terms to accept. A reply is only taken
/// when it carries everything the start-up reads: "data" with "profile"."meta" and its five numbers, and "terms" with
/// "key" and "text".
/// </summary>
public sealed class FunData : IBackendRecord
{
    /// <summary>The reply status; stored, not otherwise read.</summary>
    public string status = "";

    /// <summary>Whether chips wait to be claimed; stored, not otherwise read.</summary>
    public bool needs_to_claim;

    /// <summary>The profile configuration and the terms.</summary>
    [JsonRequired] public Data data = new();

    /// <summary>Stored, not otherwise read.</summary>
    public NewStrategy new_strategy = new();

    bool IBackendRecord.Complete()
    {
        status ??= "";
        new_strategy ??= new NewStrategy();
        return data is not null && ((IBackendRecord)data).Complete() && ((IBackendRecord)new_strategy).Complete();
    }
}

/// <summary>The body of the start-up reply.</summary>
public sealed class Data : IBackendRecord
{
    /// <summary>The bonus configuration, the subscription and the products.</summary>
    [JsonRequired] public Profile profile = new();

    /// <summary>The terms; an empty text means there is nothing to accept.</summary>
    [JsonRequired] public Terms terms = new();

    bool IBackendRecord.Complete() =>
        profile is not null && terms is not null && ((IBackendRecord)profile).Complete() && ((IBackendRecord)terms).Complete();
}

/// <summary>The configuration part of the start-up reply.</summary>
public sealed class Profile : IBackendRecord
{
    /// <summary>The bonus amounts and intervals.</summary>
    [JsonRequired] public Meta meta = new();

    /// <summary>The subscription offer.</summary>
    public Subscription subscription = new();

    /// <summary>The store's products, handed to the store popup.</summary>
    public Product[] products = [];

    bool IBackendRecord.Complete()
    {
        subscription ??= new Subscription();
        products ??= [];
        if (products.Any(p => p is null)) products = products.Where(p => p is not null).ToArray();
        return meta is not null && ((IBackendRecord)subscription).Complete() && products.All(p => ((IBackendRecord)p).Complete());
    }
}

/// <summary>The bonus configuration.</summary>
public sealed class Meta : IBackendRecord
{
    /// <summary>The golden piggy's reward in chips.</summary>
    [JsonRequired] public int gp_coins;

    /// <summary>The golden piggy's interval in seconds.</summary>
    [JsonRequired] public int gp_duration;

    /// <summary>The scratch card's highest reward.</summary>
    [JsonRequired] public int sc_coins_max;

    /// <summary>The scratch card's lowest reward.</summary>
    [JsonRequired] public int sc_coins_min;

    /// <summary>The scratch card's interval in seconds.</summary>
    [JsonRequired] public int sc_duration;

    /// <summary>The lucky wheel's segments in wheel order; none keeps the game's own wheel.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public WheelSegmentData[]? wheel;

    bool IBackendRecord.Complete() => true;
}

/// <summary>One lucky wheel segment as the backend configures it.</summary>
public sealed class WheelSegmentData
{
    /// <summary>Above 0: that many times the wheel's base prize in chips; below 0: that many free spins.</summary>
    public int multiplier;

    /// <summary>The segment's weight in the draw.</summary>
    public int proportion;
}

/// <summary>The terms the player must accept once.</summary>
public sealed class Terms : IBackendRecord
{
    /// <summary>Names the terms; sent back when they are accepted.</summary>
    [JsonRequired] public string key = "";

    /// <summary>The terms' text; empty when there is nothing to accept.</summary>
    [JsonRequired] public string text = "";

    bool IBackendRecord.Complete() => key is not null && text is not null;
}
