using System.Text.Json.Serialization;

namespace AppCore.Backend;

/// <summary>The claim reply: whether chips were waiting and how many.</summary>
public sealed class ClaimRequestResult : IBackendRecord
{
    /// <summary>Not read.</summary>
    public bool needs_to_claim;

    /// <summary>"OK" when the claim went through.</summary>
    [JsonRequired] public string status = "";

    /// <summary>The chips paid by the claim.</summary>
    [JsonRequired] public double coins;

    bool IBackendRecord.Complete() => status is not null && double.IsFinite(coins);
}
