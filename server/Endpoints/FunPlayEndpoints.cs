/*
 * Answers the game's GET requests for start-up data, terms, claims, statistics and purchases. Map
 * ties each route to a handler, which turns the raw path text into typed values through
 * RequestValues, refuses at the first bad one, and only then calls the store and replies in JSON.
 * The start-up request is the one that registers an installation; the other handlers answer 404
 * for an identifier the store does not know. They share a short-lived memory of unknown
 * identifiers, which ExistsAsync and UpdateStatsAsync fill and GetFunDataAsync clears.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Mvc;
using System.Text;
using Kestrel.Server.Configuration;
using Kestrel.Server.Contracts;
using Kestrel.Server.Data;
using Kestrel.Server.Logging;

namespace Kestrel.Server.Endpoints;

/// <summary>The game's backend requests. Each checks what it is sent before it touches the database.</summary>
internal sealed class FunPlayEndpoints
{
    private readonly ServerSettings _settings;
    private readonly IServerStore _store;
    private readonly ILogger _log;
    /// <summary>
    /// Computed once from the configured key, so a request only has to hash the key it brings.
    /// </summary>
    private readonly byte[] _hashKeyDigest;
    private readonly bool _sandboxPurchases;
    /// <summary>
    /// Holds misses only: a known installation is looked up in the store again on each request that
    /// needs it.
    /// </summary>
    private readonly UnknownInstallations _unknown;

    public FunPlayEndpoints(ServerSettings settings, IServerStore store, ILogger log, bool sandboxPurchases, TimeProvider time)
    {
        _unknown = new UnknownInstallations(time);
        _sandboxPurchases = sandboxPurchases;
        _settings = settings;
        _store = store;
        _log = log;
        _hashKeyDigest = Digest(settings.HashKey);
    }

    /// <summary>
    /// Segments are bound as plain strings, without route constraints, so a malformed value reaches
    /// its handler and gets a 400 with a message instead of failing to match a route.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/funplay/get_fun_data/{isTablet}/{hashKey}/{guid}", GetFunDataAsync);
        routes.MapGet("/funplay/accept_terms/{guid}/{termsKey}", AcceptTermsAsync);
        routes.MapGet("/funplay/claim/{guid}", ClaimAsync);
        routes.MapGet("/funplay/update_stats/{guid}/{chips}/{level}", UpdateStatsAsync);
        routes.MapGet("/funplay/purchase/{guid}/{productKey}", PurchaseAsync);
    }

    private async Task<IResult> GetFunDataAsync(string isTablet, string hashKey, string guid, CancellationToken ct)
    {
        // The key is checked first so that a caller without it learns nothing, not even which segment is malformed.
        if (!IsHashKey(hashKey))
        {
            _log.LogWarning("Refused start-up data: wrong hash key");
            return Refuse(StatusCodes.Status403Forbidden, ReplyStatus.Forbidden, "wrong hash key");
        }

        if (!RequestValues.TryReadTabletFlag(isTablet, out var tablet))
            return BadRequest("the tablet flag must be 0 or 1");
        if (!RequestValues.TryReadGuid(guid, out var id))
            return BadRequest(NotAGuid);

        // Registration comes before Forget. The other way round, a request running between the two
        // could find no row and remember the identifier again, and the new installation would be
        // answered 404 until that entry ran out.
        await _store.RegisterInstallationAsync(id, tablet, ct);
        _unknown.Forget(id);
        var terms = _settings.Terms;
        // Without any terms text there is nothing to accept, and the short circuit saves the
        // query. Otherwise acceptance is looked up for the current key, so a new key makes the
        // game ask again; once accepted, the reply carries the key with an empty text.
        var accepted = terms.Text.Length == 0 || await _store.HasAcceptedTermsAsync(id, terms.Key, ct);
        var reply = new FunData
        {
            Status = ReplyStatus.Ok,
            NeedsToClaim = await _store.HasUnclaimedGrantsAsync(id, ct),
            Data = new FunDataBody
            {
                Profile = new Profile
                {
                    Meta = _settings.Meta,
                    Subscription = _settings.Subscription,
                    Products = _settings.Products,
                },
                Terms = new Terms { Key = terms.Key, Text = accepted ? "" : terms.Text },
            },
            NewStrategy = _settings.NewStrategy,
        };
        return Results.Json(reply, WireJsonContext.Replies.FunData);
    }

    private async Task<IResult> AcceptTermsAsync(string guid, string termsKey, CancellationToken ct)
    {
        if (!RequestValues.TryReadGuid(guid, out var id))
            return BadRequest(NotAGuid);
        // Acceptance is recorded per key, so a client still holding a replaced key gets a 400
        // rather than agreeing to a text it was not shown.
        if (termsKey != _settings.Terms.Key)
            return BadRequest("these are not the terms in force");
        if (!await ExistsAsync(id, ct))
            return UnknownInstallation();

        await _store.AcceptTermsAsync(id, termsKey, ct);
        _log.LogInformation("Terms {TermsKey} accepted by {Guid}", termsKey, PathRedaction.MaskGuid(id));
        return Ok();
    }

    private async Task<IResult> ClaimAsync(string guid, [FromQuery(Name = "claim_id")] string? claimId, CancellationToken ct)
    {
        if (!RequestValues.TryReadGuid(guid, out var id))
            return BadRequest(NotAGuid);
        // A missing claim_id passes and leaves the claim null; an id that is present but empty is
        // refused.
        if (!RequestValues.TryReadRequestId(claimId, out var claim))
            return BadRequest(NotARequestId);
        if (!await ExistsAsync(id, ct))
            return UnknownInstallation();

        var coins = await _store.ClaimAsync(id, claim, ct);
        // Zero is an ordinary result and still answered as a success; it is merely not worth a log
        // line.
        if (coins > 0)
            _log.LogInformation("Claim by {Guid} paid {Coins} chips", PathRedaction.MaskGuid(id), coins);
        var reply = new ClaimRequestResult { NeedsToClaim = false, Status = ReplyStatus.Ok, Coins = coins };
        return Results.Json(reply, WireJsonContext.Replies.ClaimRequestResult);
    }

    private async Task<IResult> UpdateStatsAsync(string guid, string chips, string level, CancellationToken ct)
    {
        if (!RequestValues.TryReadGuid(guid, out var id))
            return BadRequest(NotAGuid);
        // Accepts "1500" and also "1.5E+15", which becomes 1500000000000000; "12.5" and "-3" are
        // refused.
        if (!RequestValues.TryReadChips(chips, out var chipCount))
            return BadRequest("the chip count must be a whole number of chips");
        if (!RequestValues.TryReadLevel(level, out var levelNumber))
            return BadRequest("the level must be a number");

        // ExistsAsync is not used here, because the update itself reports through its result
        // whether it found the installation. A known one therefore costs a single store call, and
        // a false result is remembered just as ExistsAsync would do it.
        if (_unknown.IsUnknown(id))
            return UnknownInstallation();
        if (await _store.UpdateStatsAsync(id, chipCount, levelNumber, ct))
            return Ok();
        _unknown.Remember(id);
        return UnknownInstallation();
    }

    private async Task<IResult> PurchaseAsync(string guid, string productKey, [FromQuery(Name = "purchase_id")] string? purchaseId,
        CancellationToken ct)
    {
        // Tested before any value is read, so with purchases off the answer is 403 whatever the
        // path holds.
        if (!_sandboxPurchases)
            return Refuse(StatusCodes.Status403Forbidden, ReplyStatus.Forbidden, "store purchases are off on this server");
        if (!RequestValues.TryReadGuid(guid, out var id))
            return BadRequest(NotAGuid);
        if (!RequestValues.TryReadRequestId(purchaseId, out var purchase))
            return BadRequest(NotARequestId);
        var product = _settings.FindProduct(productKey);
        if (product is null)
            return Refuse(StatusCodes.Status404NotFound, ReplyStatus.NotFound, "there is no such product");
        if (!await ExistsAsync(id, ct))
            return UnknownInstallation();

        // Product coins are validated as whole numbers when the configuration is read.
        var coins = (long)product.Coins;
        // The two store calls report differently: QueueGrantAsync gives a bool, turned here into
        // the amount or null, while QueuePurchaseAsync gives the amount or null itself. Null thus
        // means "not queued" on both branches. The purchase id goes along in the second call so
        // that a repeat can be recognised.
        var queued = purchase is null
            ? await _store.QueueGrantAsync(id, coins, "purchase:" + product.Key, ct) ? coins : (long?)null
            : await _store.QueuePurchaseAsync(id, coins, "purchase:" + product.Key, purchase, ct);
        // The pattern fails only on null, so an amount of zero would still count as queued.
        if (queued is not { } paid)
            return Refuse(StatusCodes.Status409Conflict, ReplyStatus.Refused,
                $"this installation's chips would pass {ServerSettingsFile.MaxCoins}, the most it can hold");
        // From here on the log and the reply show the amount the store returned, not the one
        // configured for the product.
        coins = paid;
        _log.LogInformation("Purchase of {ProductKey} by {Guid} queued {Coins} chips", product.Key, PathRedaction.MaskGuid(id), coins);
        return Results.Json(new PurchaseResult { Status = ReplyStatus.Ok, Coins = coins }, WireJsonContext.Replies.PurchaseResult);
    }

    /// <summary>
    /// Asks the memory first and the store second, and remembers a miss. A run of requests for the
    /// same unknown identifier therefore reaches the store about once per
    /// UnknownInstallations.Remembered period.
    /// </summary>
    private async Task<bool> ExistsAsync(string guid, CancellationToken ct)
    {
        if (_unknown.IsUnknown(guid))
            return false;
        if (await _store.InstallationExistsAsync(guid, ct))
            return true;
        _unknown.Remember(guid);
        return false;
    }

    private bool IsHashKey(string candidate) =>
        CryptographicOperations.FixedTimeEquals(Digest(candidate), _hashKeyDigest);

    // Comparing digests keeps the comparison's length fixed, so not even the key's length leaks through timing.
    private static byte[] Digest(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    private const string NotARequestId = "a claim or purchase id must be 1 to 64 letters, digits, '-' or '_'";

    private const string NotAGuid = "the installation identifier must be a GUID in its 36-character form";

    private static IResult Ok() =>
        Results.Json(new StatusReply { Status = ReplyStatus.Ok }, WireJsonContext.Replies.StatusReply);

    private static IResult BadRequest(string message) =>
        Refuse(StatusCodes.Status400BadRequest, ReplyStatus.BadRequest, message);

    private static IResult UnknownInstallation() =>
        Refuse(StatusCodes.Status404NotFound, ReplyStatus.NotFound, "this installation has not fetched its start-up data");

    /// <summary>
    /// Every refusal in this class ends here, so all have the same JSON shape: the HTTP code goes
    /// on the response, while the status word and the message go in the body.
    /// </summary>
    private static IResult Refuse(int statusCode, string status, string message) =>
        Results.Json(new StatusReply { Status = status, Message = message }, WireJsonContext.Replies.StatusReply, statusCode: statusCode);
}
