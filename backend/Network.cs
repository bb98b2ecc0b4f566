using System.Globalization;
using System.Net.Http;
using System.Text;
using AppCore.Constants;
using AppCore.Platform.Http;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Platform.Ui;
using AppCore.Profile;

namespace AppCore.Backend;

/// <summary>
/// The game's only backend client. It builds the request addresses, sends them as GETs without blocking the loop,
/// hands every reply to its callback on the main loop, offers a retry for the requests the game cannot do without,
/// keeps the start-up data in memory and in the store, and owns the installation's identifier. One instance lives
/// for the whole run.
/// </summary>
public sealed class Network : IStatsReporter, IDisposable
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

    /// <summary>The title of the alert that offers a retry.</summary>
    public const string NetworkErrorTitle = "Network Error";

    private const string HashKeyStandIn = "{hashkey}";
    private const string NotATablet = "0";
    private const int MaxReplyBytes = 1 << 20;
    private const int ForbiddenStatus = 403;

    private readonly NetworkSettings _settings;
    private readonly IKeyValueStore _store;
    private readonly IAlertService _alerts;
    private readonly ReplyQueue _replies;
    private readonly ILog _log;
    private readonly HttpClient _http;
    private readonly bool _ownsHttp;
    private readonly string _baseUrl;
    private readonly string _settingsProblem;
    private string? _guid;
    private FunData? _dataFromServer;
    private bool _sentEarly;
    private (string Url, Task<ResponseNET> Reply)? _early;

    /// <summary>
    /// Makes the client. Replies reach their callbacks through
    /// <paramref name="replies"/>, which the main loop drains. Without <paramref name="http"/> the client makes and
    /// owns its own HTTP client.
    /// </summary>
    public Network(NetworkSettings settings, IKeyValueStore store, IAlertService alerts, ReplyQueue replies,
        ILog log, HttpClient? http = null)
    {
        _settings = settings;
        _store = store;
        _alerts = alerts;
        _replies = replies;
        _log = log;
        _ownsHttp = http is null;
        _http = http ?? CreateHttpClient();

        if (!BackendAddress.TryNormalizeBaseUrl(settings.BaseUrl, out _baseUrl, out _settingsProblem))
        {
            // Every request will fail with this text, and nothing goes out to an address we may not trust.
            _log.Error(_settingsProblem);
            _baseUrl = "";
        }
    }

    /// <summary>The backend's access key, sent with the start-up request. Never log it.</summary>
    public string hashkey => _settings.HashKey;

    /// <summary>Number of requests whose outcome has not yet reached the main loop.</summary>
    public int RequestsInFlight { get; private set; }

    /// <summary>
    /// The installation's identifier: read from the store on first use and written back, or made once as a new random
    /// UUID in its 36-character lowercase form and stored. It never changes afterwards.
    /// </summary>
    public string GUID
    {
        get
        {
            if (_guid is not null) return _guid;
            var stored = _store.HasKey(StoreKeys.InstallationId) ? _store.GetString(StoreKeys.InstallationId) : null;
            if (stored is not null && IsGuid(stored))
            {
                _guid = stored;
            }
            else
            {
                // A damaged identifier would be refused by the backend on every request, for good.
                if (stored is not null) _log.Warning("The stored installation identifier is not a GUID; a new one was made");
                _guid = Guid.NewGuid().ToString("D");
            }
            _store.SetString(StoreKeys.InstallationId, _guid);
            _store.Save();
            return _guid;
        }
    }

    /// <summary>
    /// The start-up data. Setting it keeps it in memory and stores it under <see cref="StoreKeys.StartUpData"/>; reading it gives the record
    /// in memory, or else the stored one (kept from then on and written back), or else none.
    /// </summary>
    public FunData? DataFromServer
    {
        get
        {
            if (_dataFromServer is not null || !_store.HasKey(StoreKeys.StartUpData)) return _dataFromServer;
            if (!BackendJson.TryParse<FunData>(_store.GetString(StoreKeys.StartUpData), out var stored))
            {
                _log.Warning("The stored start-up data cannot be read");
                return null;
            }
            DataFromServer = stored;
            return stored;
        }
        set
        {
            _dataFromServer = value;
            if (value is null) return;
            _store.SetString(StoreKeys.StartUpData, BackendJson.Write(value));
            _store.Save();
        }
    }

    // ---- Addresses ----

    /// <summary>The start-up data address.</summary>
    public string FunDataUrl() => Address(FunDataPath, NotATablet, hashkey, GUID);

    /// <summary>The address that accepts the terms named <paramref name="termsKey"/>.</summary>
    public string AcceptTermsUrl(string termsKey) => Address(AcceptTermsPath, GUID, termsKey);

    /// <summary>The claim address; with <paramref name="claimId"/> the claim can be asked again without paying twice.</summary>
    public string ClaimUrl(string? claimId = null) => WithQuery(Address(ClaimPath, GUID), ClaimIdParameter, claimId);

    /// <summary>
    /// The address that buys the product named <paramref name="productKey"/>; with <paramref name="purchaseId"/> a
    /// repeat of the purchase queues the pack once.
    /// </summary>
    public string PurchaseUrl(string productKey, string? purchaseId = null) =>
        WithQuery(Address(PurchasePath, GUID, productKey), PurchaseIdParameter, purchaseId);

    /// <summary>
    /// The statistics address. The chip count is written as a double and the level as a float in general format, so a
    /// whole count below 10^15 is plain digits and level 0 is "0".
    /// </summary>
    public string UpdateStatsUrl(long money, float level) =>
        Address(UpdateStatsPath, GUID, ((double)money).ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture));

    // ---- Requests ----

    /// <summary>
    /// Sends a request the game cannot do without. A failure shows the "Network Error" alert with the error text and
    /// an OK button that sends it again, as often as it takes; <paramref name="callback"/> only ever sees a success.
    /// A reply that <paramref name="isUsable"/> refuses counts as a failure; it runs off the main loop, so it may only
    /// read the body it is given.
    /// </summary>
    public void GetRequestWithPopup(string url, Action<ResponseNET> callback, Func<string, bool>? isUsable = null) =>
        GetRequestWithPopup(url, callback, isUsable, carriesKey: false);

    private void GetRequestWithPopup(string url, Action<ResponseNET> callback, Func<string, bool>? isUsable, bool carriesKey) =>
        Send(url, isUsable, carriesKey, result =>
        {
            if (result.IsSuccess)
            {
                callback(result);
                return;
            }
            _alerts.Show(NetworkErrorTitle, result.error, "OK", () => GetRequestWithPopup(url, callback, isUsable, carriesKey));
        });

    /// <summary>
    /// Sends a request whose failure the caller handles: <paramref name="callback"/>, when given, receives either the
    /// body or the error text. A reply that <paramref name="isUsable"/> refuses counts as a failure; it runs off the main
    /// loop, so it may only read the body it is given.
    /// </summary>
    public void GetRequest(string url, Action<ResponseNET>? callback, Func<string, bool>? isUsable = null) =>
        Send(url, isUsable, carriesKey: false, result => callback?.Invoke(result));

    /// <summary>
    /// Fetches the start-up data with the retry alert; <paramref name="callback"/> receives a body that reads as
    /// complete start-up data. The backend refusing the hash key is told as such, naming the setting to correct,
    /// since the retry only helps once the key or the backend has been mended.
    /// </summary>
    public void GetFunData(Action<ResponseNET> callback) =>
        GetRequestWithPopup(FunDataUrl(), callback, FunDataIsUsable, carriesKey: true);

    /// <summary>
    /// Sends the start-up request at once, before the game asks for it, so that its answer is on its way while the
    /// window is still being readied: the next <see cref="GetFunData"/> takes that reply (a failure of it offers the
    /// retry as any other) instead of sending a request of its own. Asks the device whether it is a tablet, so it is
    /// a second call does nothing.
    /// </summary>
    public void SendFunDataEarly()
    {
        if (_sentEarly) return;
        _sentEarly = true;
        var url = FunDataUrl();
        _early = (url, FetchAsync(url, FunDataIsUsable, carriesKey: true));
    }

    private static bool FunDataIsUsable(string body) => BackendJson.TryParse<FunData>(body, out _);

    /// <summary>Accepts the terms named <paramref name="termsKey"/> with the retry alert.</summary>
    public void AcceptTerms(string termsKey, Action<ResponseNET> callback) =>
        GetRequestWithPopup(AcceptTermsUrl(termsKey), callback, BackendJson.IsJson);

    /// <summary>
    /// Claims the chips waiting for this installation, carrying <paramref name="claimId"/>, which the caller stored
    /// before asking so that a repeat of the same id is answered with the same coins. The outcome is told apart the way
    /// its caller must settle it:
    /// <paramref name="onAnswer"/> hears (true, coins) when the reply parses with "status" exactly "OK", whatever it
    /// pays (an id that found nothing waiting is done with), and (false, 0) when no such reply came (a failure, a
    /// reply that cannot be read, another status), after which the claim may or may not have been paid and must be
    /// asked again with the same id.
    /// </summary>
    public void RequestClaim(string? claimId, Action<bool, double> onAnswer) =>
        GetRequest(ClaimUrl(claimId), result =>
        {
            if (result.IsSuccess && BackendJson.TryParse<ClaimRequestResult>(result.response, out var claim) && claim.status == "OK")
                onAnswer(true, claim.coins);
            else
                onAnswer(false, 0);
        }, body => BackendJson.TryParse<ClaimRequestResult>(body, out _));

    /// <summary>Reports the chip count to the backend statistics; <paramref name="callback"/>, when given, receives the outcome.</summary>
    public void UpdateStatsRequest(long money, float level, Action<ResponseNET>? callback) =>
        GetRequest(UpdateStatsUrl(money, level), callback, BackendJson.IsJson);

    /// <summary>
    /// Buys the product named <paramref name="productKey"/> from the backend, which queues its chips for the next
    /// claim; <paramref name="callback"/> receives the outcome, failures included. With <paramref name="purchaseId"/>,
    /// stored by the caller before asking, a retried purchase queues the pack once.
    /// </summary>
    public void PurchaseRequest(string productKey, Action<ResponseNET> callback, string? purchaseId = null) =>
        GetRequest(PurchaseUrl(productKey, purchaseId), callback, BackendJson.IsJson);

    void IStatsReporter.UpdateStatsRequest(long money, float level) => UpdateStatsRequest(money, level, null);

    /// <summary>Releases the HTTP client when the client made it; replies still in flight are dropped.</summary>
    public void Dispose()
    {
        if (_ownsHttp) _http.Dispose();
    }

    // ---- The one request routine ----

    private void Send(string url, Func<string, bool>? isUsable, bool carriesKey, Action<ResponseNET> onLoop)
    {
        RequestsInFlight++;
        _ = FetchAndPostAsync(url, isUsable, carriesKey, onLoop);
    }

    private async Task FetchAndPostAsync(string url, Func<string, bool>? isUsable, bool carriesKey, Action<ResponseNET> onLoop)
    {
        var result = await (TakeEarly(url) ?? FetchAsync(url, isUsable, carriesKey)).ConfigureAwait(false);
        // No error text leaves the client with the key in it, whoever logs or shows it.
        if (!result.IsSuccess) result = ResponseNET.Failure(Redact(result.error), result.HttpStatus);
        _replies.Post(() =>
        {
            RequestsInFlight--;
            if (!result.IsSuccess) _log.Error(Redact(result.error + "  url: " + url));
            onLoop(result);
        });
    }

    // The reply of the request sent early to this address, once: a retry asks the backend afresh.
    private Task<ResponseNET>? TakeEarly(string url)
    {
        if (_early is not { } early || early.Url != url) return null;
        _early = null;
        return early.Reply;
    }

    // Runs off the loop: it touches nothing of the game, and it never throws.
    private async Task<ResponseNET> FetchAsync(string url, Func<string, bool>? isUsable, bool carriesKey)
    {
        if (_baseUrl.Length == 0) return ResponseNET.Failure(_settingsProblem);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return ResponseNET.Failure("The request address is not a URL.");
        if (!BackendAddress.IsSafe(uri)) return ResponseNET.Failure("The request was not sent: plain http is only allowed on this machine's loopback address.");

        using var timeout = new CancellationTokenSource(_settings.Timeout);
        try
        {
            using var reply = await _http.GetAsync(uri, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var code = (int)reply.StatusCode;
            // Only a request that carries the key can have it refused; a 403 elsewhere (purchases switched off on
            // the server) means something else.
            if (code == ForbiddenStatus && carriesKey) return ResponseNET.Failure(_settings.KeyRefusedText);
            // Redirects are not followed, so a 3xx is as much a failure as a 4xx: its body is not the reply.
            if (code < 200 || code > 299)
                return ResponseNET.Failure($"HTTP {code} {reply.ReasonPhrase}".TrimEnd(), code);

            var body = await reply.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (isUsable is not null && !isUsable(body))
                return ResponseNET.Failure("The backend's reply could not be read.");
            return ResponseNET.Success(body);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return ResponseNET.Failure($"The backend did not answer within {_settings.Timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} seconds.");
        }
        catch (Exception e)
        {
            return ResponseNET.Failure(string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message);
        }
    }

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

    private string Redact(string text) =>
        string.IsNullOrEmpty(hashkey) ? text : text.Replace(hashkey, HashKeyStandIn, StringComparison.Ordinal);

    private static bool IsGuid(string text) => text.Length == 36 && Guid.TryParseExact(text, "D", out _);

    private static HttpClient CreateHttpClient()
    {
        var handler = new SocketsHttpHandler
        {
            // The backend has no reason to redirect, and following one could carry the request somewhere unchecked.
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Time-outs are per request (a setting); the client's own would cut across them.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxReplyBytes };
    }
}
