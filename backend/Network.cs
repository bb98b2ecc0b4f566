using System.Globalization;
using System.Net.Http;
using AppCore.Platform.Http;
using AppCore.Platform.Logging;
using AppCore.Platform.Ui;
using AppCore.Profile;

namespace AppCore.Backend;

/// <summary>
/// The game's only backend client. It sends the requests as GETs without blocking the loop, hands every reply to its
/// callback on the main loop and offers a retry for the requests the game cannot do without. Where the requests go is
/// <see cref="Urls"/>'s to say. One instance lives for the whole run.
/// </summary>
public sealed class Network : IStatsReporter, IDisposable
{
    /// <summary>The title of the alert that offers a retry.</summary>
    public const string NetworkErrorTitle = "Network Error";

    private const string HashKeyStandIn = "{hashkey}";
    private const int MaxReplyBytes = 1 << 20;
    private const int ForbiddenStatus = 403;

    private readonly NetworkSettings _settings;
    private readonly IAlertService _alerts;
    private readonly ReplyQueue _replies;
    private readonly ILog _log;
    private readonly HttpClient _http;
    private readonly bool _ownsHttp;
    private readonly string _baseUrl;
    private readonly string _settingsProblem;
    private bool _sentEarly;
    private (string Url, Task<ResponseNET> Reply)? _early;

    /// <summary>
    /// Makes the client of the backend <paramref name="settings"/> name, which knows this installation by
    /// <paramref name="installation"/>. Replies reach their callbacks through <paramref name="replies"/>, which the main
    /// loop drains. Without <paramref name="http"/> the client makes and owns its own HTTP client.
    /// </summary>
    public Network(NetworkSettings settings, InstallationId installation, IAlertService alerts, ReplyQueue replies, ILog log,
        HttpClient? http = null)
    {
        _settings = settings;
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
        Urls = new BackendUrls(_baseUrl, settings.HashKey, installation);
    }

    /// <summary>The addresses of the requests.</summary>
    public BackendUrls Urls { get; }

    /// <summary>Number of requests whose outcome has not yet reached the main loop.</summary>
    public int RequestsInFlight { get; private set; }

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
        GetRequestWithPopup(Urls.FunDataUrl(), callback, FunDataIsUsable, carriesKey: true);

    /// <summary>
    /// Sends the start-up request at once, before the game asks for it, so that its answer is on its way while the
    /// window is still being readied: the next <see cref="GetFunData"/> takes that reply (a failure of it offers the
    /// retry as any other) instead of sending a request of its own. A second call does nothing.
    /// </summary>
    public void SendFunDataEarly()
    {
        if (_sentEarly) return;
        _sentEarly = true;
        var url = Urls.FunDataUrl();
        _early = (url, FetchAsync(url, FunDataIsUsable, carriesKey: true));
    }

    private static bool FunDataIsUsable(string body) => BackendJson.TryParse<FunData>(body, out _);

    /// <summary>Accepts the terms named <paramref name="termsKey"/> with the retry alert.</summary>
    public void AcceptTerms(string termsKey, Action<ResponseNET> callback) =>
        GetRequestWithPopup(Urls.AcceptTermsUrl(termsKey), callback, BackendJson.IsJson);

    /// <summary>
    /// Claims the chips waiting for this installation, carrying <paramref name="claimId"/>, which the caller stored
    /// before asking so that a repeat of the same id is answered with the same coins. The outcome is told apart the way
    /// its caller must settle it: <paramref name="onAnswer"/> hears (true, coins) when the reply parses with "status" exactly "OK", whatever it
    /// pays (an id that found nothing waiting is done with), and (false, 0) when no such reply came (a failure, a
    /// reply that cannot be read, another status), after which the claim may or may not have been paid and must be
    /// asked again with the same id.
    /// </summary>
    public void RequestClaim(string? claimId, Action<bool, double> onAnswer) =>
        GetRequest(Urls.ClaimUrl(claimId), result =>
        {
            if (result.IsSuccess && BackendJson.TryParse<ClaimRequestResult>(result.response, out var claim) && claim.status == "OK")
                onAnswer(true, claim.coins);
            else
                onAnswer(false, 0);
        }, body => BackendJson.TryParse<ClaimRequestResult>(body, out _));

    /// <summary>Reports the chip count to the backend statistics; <paramref name="callback"/>, when given, receives the outcome.</summary>
    public void UpdateStatsRequest(long money, float level, Action<ResponseNET>? callback) =>
        GetRequest(Urls.UpdateStatsUrl(money, level), callback, BackendJson.IsJson);

    /// <summary>
    /// Buys the product named <paramref name="productKey"/> from the backend, which queues its chips for the next
    /// claim; <paramref name="callback"/> receives the outcome, failures included. With <paramref name="purchaseId"/>,
    /// stored by the caller before asking, a retried purchase queues the pack once.
    /// </summary>
    public void PurchaseRequest(string productKey, Action<ResponseNET> callback, string? purchaseId = null) =>
        GetRequest(Urls.PurchaseUrl(productKey, purchaseId), callback, BackendJson.IsJson);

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

    private string Redact(string text) =>
        string.IsNullOrEmpty(_settings.HashKey) ? text : text.Replace(_settings.HashKey, HashKeyStandIn, StringComparison.Ordinal);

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
