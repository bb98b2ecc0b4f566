using System.Globalization;
using System.Text;

namespace AppCore.Backend;

/// <summary>
/// The addresses of the backend's requests: the base URL, then the path of the request with its segments escaped, the
/// installation's identifier among them, then the query that makes a request safe to repeat.
/// </summary>
public sealed class BackendUrls
{
    /// <summary>
    /// The start-up data path: tablet flag, hash key, installation identifier. The game runs on desktops only, which
    /// are never tablets however large their monitor, so the flag is always "0"; the backend's route still has it.
    /// </summary>
    public const string FunDataPath = "/funplay/get_fun_data/{0}/{1}/{2}";

    /// <summary>The accept-terms path: installation identifier, terms key.</summary>
    public const string AcceptTermsPath = "/funplay/accept_terms/{0}/{1}";

    /// <summary>The claim path: installation identifier.</summary>
    public const string ClaimPath = "/funplay/claim/{0}";

    /// <summary>The statistics path: installation identifier, chip count, level.</summary>
    public const string UpdateStatsPath = "/funplay/update_stats/{0}/{1}/{2}";

    /// <summary>
    /// The purchase path of the reference backend: installation identifier, product key. The backend queues the
    /// product's chips as a grant that the next claim collects.
    /// </summary>
    public const string PurchasePath = "/funplay/purchase/{0}/{1}";

    /// <summary>
    /// The query parameter that makes a claim safe to repeat: the backend answers a repeat of the same id with the
    /// coins it paid the first time and pays nothing new.
    /// </summary>
    public const string ClaimIdParameter = "claim_id";

    /// <summary>The query parameter that makes a purchase safe to repeat: the backend queues the pack once per id.</summary>
    public const string PurchaseIdParameter = "purchase_id";

    private const string NotATablet = "0";

    private readonly string _baseUrl;
    private readonly string _hashKey;
    private readonly InstallationId _installation;

    /// <summary>
    /// Makes the addresses under <paramref name="baseUrl"/>, already checked and without a trailing slash (empty when
    /// the setting could not be used: no request then goes out).
    /// </summary>
    public BackendUrls(string baseUrl, string hashKey, InstallationId installation)
    {
        _baseUrl = baseUrl;
        _hashKey = hashKey;
        _installation = installation;
    }

    /// <summary>The start-up data address.</summary>
    public string FunDataUrl() => Address(FunDataPath, NotATablet, _hashKey, Id);

    /// <summary>The address that accepts the terms named <paramref name="termsKey"/>.</summary>
    public string AcceptTermsUrl(string termsKey) => Address(AcceptTermsPath, Id, termsKey);

    /// <summary>The claim address; with <paramref name="claimId"/> the claim can be asked again without paying twice.</summary>
    public string ClaimUrl(string? claimId = null) => WithQuery(Address(ClaimPath, Id), ClaimIdParameter, claimId);

    /// <summary>
    /// The address that buys the product named <paramref name="productKey"/>; with <paramref name="purchaseId"/> a
    /// repeat of the purchase queues the pack once.
    /// </summary>
    public string PurchaseUrl(string productKey, string? purchaseId = null) =>
        WithQuery(Address(PurchasePath, Id, productKey), PurchaseIdParameter, purchaseId);

    /// <summary>
    /// The statistics address. The chip count is written as a double and the level as a float in general format, so a
    /// whole count below 10^15 is plain digits and level 0 is "0".
    /// </summary>
    public string UpdateStatsUrl(long money, float level) =>
        Address(UpdateStatsPath, Id, ((double)money).ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture));

    private string Id => _installation.Value;

    private static string WithQuery(string address, string name, string? value) =>
        string.IsNullOrEmpty(value) ? address : address + "?" + name + "=" + Uri.EscapeDataString(value);

    private string Address(string path, params string[] segments) =>
        _baseUrl + string.Format(CultureInfo.InvariantCulture, path, segments.Select(s => (object)EscapeSegment(s)).ToArray());

    // Characters a path segment may carry as they are stay as they are ("1E+15" goes out as written); anything else,
    // a '/' in a terms key above all, is percent-encoded so it cannot change the path.
    private static string EscapeSegment(string segment)
    {
        var text = new StringBuilder(segment.Length);
        foreach (var b in Encoding.UTF8.GetBytes(segment))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || "-._~!$&'()*+,;=:@".Contains(c)) text.Append(c);
            else text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
