using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Profile;

namespace AppCore.Backend;

/// <summary>What a claim or a purchase brought: the chips already credited to the profile, or why none came.</summary>
/// <param name="Credited">True when the backend paid and the chips are in the profile and on the disk.</param>
/// <param name="Chips">The whole chips credited; 0 when none were.</param>
/// <param name="Error">Why a purchase brought nothing, in a sentence for the player; empty otherwise.</param>
public sealed record GrantOutcome(bool Credited, long Chips, string Error)
{
    /// <summary>Chips that reached the profile.</summary>
    public static GrantOutcome Paid(long chips) => new(true, chips, "");

    /// <summary>Nothing was paid, for <paramref name="error"/> (empty for a claim that found nothing waiting).</summary>
    public static GrantOutcome Unpaid(string error = "") => new(false, 0, error);
}

/// <summary>
/// Brings the chips the backend grants (gifts, store packs) into the profile exactly once, whenever the game is
/// closed, killed or crashes on the way. Every claim and every purchase carries an id that is stored in the data
/// folder before the request leaves, and the backend answers a repeat of an id as it answered the first time. When a
/// claim's answer comes, its chips and the removal of its id reach the disk in one save; until then the id stays,
/// and the next claim (the focus, the lobby, the next start) asks with it again. One claim is on its way at a time:
/// two with different ids could each be answered while only one answer is kept.
/// </summary>
public sealed class ChipClaims
{
    /// <summary>What a purchase that is not answered tells the player: it is not given up.</summary>
    public const string RetryNote = "The game will ask again with your next claim.";

    private const int LongestId = 64;

    private readonly Network _network;
    private readonly IKeyValueStore _store;
    private readonly UserProfile _profile;
    private readonly ILog _log;
    private List<Asker>? _claimOnItsWay;
    private List<Asker>? _claimAfterIt;
    private bool _purchaseOnItsWay;

    /// <summary>Makes the claims of the game's backend client, crediting <paramref name="profile"/>, which must be loaded before the first claim.</summary>
    public ChipClaims(Network network, IKeyValueStore store, UserProfile profile, ILog log)
    {
        _network = network;
        _store = store;
        _profile = profile;
        _log = log;
    }

    /// <summary>True when a claim or a purchase of an earlier moment, maybe of an earlier run, has not been settled.</summary>
    public bool HasPending => _store.HasKey(StoreKeys.PendingClaimId) || _store.HasKey(StoreKeys.PendingPurchaseId);

    /// <summary>True while a claim is on its way.</summary>
    public bool ClaimInFlight => _claimOnItsWay is not null;

    /// <summary>
    /// Claims the chips waiting for this installation and credits them before <paramref name="done"/> hears of them.
    /// A purchase left unconfirmed is sent again first, so its pack comes with this claim. While a claim is on its
    /// way, this one waits for it and then asks once more, for whatever was granted meanwhile. Asks that wait for
    /// the same claim share its answer: the chips are told to one of them (the purchase among them, when there is
    /// one), the others hear that nothing came, so one notice shows them.
    /// </summary>
    public void Claim(Action<GrantOutcome>? done)
    {
        if (!_purchaseOnItsWay && TryStoredPurchase(out var productKey, out var purchaseId))
        {
            // Whatever the purchase's answer, the claim follows once: a purchase still unanswered waits for the next.
            SendPurchase(productKey, purchaseId, _ => ClaimWaiting(new Asker(done, ForPurchase: false)));
            return;
        }
        ClaimWaiting(new Asker(done, ForPurchase: false));
    }

    private void ClaimWaiting(Asker asker)
    {
        if (_claimOnItsWay is null)
        {
            SendClaim([asker]);
            return;
        }
        // The backend may have queued a pack before it paid the claim on its way, and then that claim carries it: the
        // purchase hears that claim's chips, or, when it brings none, waits for the next.
        if (asker.ForPurchase) _claimOnItsWay.Add(asker with { JoinedOnItsWay = true });
        else (_claimAfterIt ??= new List<Asker>()).Add(asker);
    }

    /// <summary>
    /// Buys the product named <paramref name="productKey"/> and claims its chips: <paramref name="done"/> hears the
    /// chips once they are credited, or why they are not. A purchase of the same product left unconfirmed keeps its
    /// id, so the backend queues the pack once however often it is asked; one of another product is sent again
    /// first, once, since the player was told it would be.
    /// </summary>
    public void Purchase(string productKey, Action<GrantOutcome> done)
    {
        if (_purchaseOnItsWay)
        {
            done(GrantOutcome.Unpaid("Another purchase is still on its way; try again in a moment."));
            return;
        }
        if (TryStoredPurchase(out var storedKey, out var storedId) && storedKey != productKey)
        {
            SendPurchase(storedKey, storedId, _ => PurchaseNow(productKey, done));
            return;
        }
        PurchaseNow(productKey, done);
    }

    private void PurchaseNow(string productKey, Action<GrantOutcome> done)
    {
        if (!TryStoredPurchase(out var storedKey, out var id) || storedKey != productKey)
        {
            id = NewId();
            _store.SetString(StoreKeys.PendingPurchaseProduct, productKey);
            _store.SetString(StoreKeys.PendingPurchaseId, id);
            _store.Save();
        }
        SendPurchase(productKey, id, ordered =>
        {
            if (ordered.Length > 0)
            {
                done(GrantOutcome.Unpaid(ordered));
                return;
            }
            ClaimWaiting(new Asker(outcome => done(outcome.Credited
                ? outcome
                : GrantOutcome.Unpaid("The chips were ordered but could not be collected yet; they will arrive with your next claim.")), ForPurchase: true));
        });
    }

    // Tells ordered "" once the backend has queued the pack, else the player's sentence for why it has not.
    private void SendPurchase(string productKey, string id, Action<string> ordered)
    {
        _purchaseOnItsWay = true;
        _network.PurchaseRequest(productKey, reply =>
        {
            _purchaseOnItsWay = false;
            if (reply.IsSuccess)
            {
                // The pack waits on the backend now, and any claim collects it: the purchase id has done its work.
                Forget(StoreKeys.PendingPurchaseId, StoreKeys.PendingPurchaseProduct);
                ordered("");
                return;
            }
            if (reply.HttpStatus is >= 400 and < 500)
            {
                // A refusal is final: asking again would be refused again, at every claim.
                Forget(StoreKeys.PendingPurchaseId, StoreKeys.PendingPurchaseProduct);
                ordered("The chips could not be ordered: " + reply.error);
                return;
            }
            ordered("The chips could not be ordered: " + reply.error + ". " + RetryNote);
        }, id);
    }

    private void SendClaim(List<Asker> askers)
    {
        _claimOnItsWay = askers;
        var id = _store.GetString(StoreKeys.PendingClaimId);
        if (!IsUsableId(id))
        {
            id = NewId();
            _store.SetString(StoreKeys.PendingClaimId, id);
            _store.Save();
        }
        _network.RequestClaim(id, OnClaimAnswered);
    }

    private void OnClaimAnswered(bool answered, double coins)
    {
        var askers = _claimOnItsWay!;
        _claimOnItsWay = null;
        var outcome = GrantOutcome.Unpaid();
        if (answered && coins > 0)
        {
            var chips = (long)Math.Truncate(coins);
            _profile.AddMoney(chips, StoreKeys.PendingClaimId);
            outcome = GrantOutcome.Paid(chips);
        }
        else if (answered)
        {
            // Nothing was paid to this id, so nothing can be lost with it; the next claim starts a new one.
            Forget(StoreKeys.PendingClaimId);
        }
        // Without an answer the id stays: the backend may have paid it, and only a repeat of it tells what it paid.
        var told = askers.FirstOrDefault(a => a.ForPurchase) ?? askers[0];
        foreach (var asker in askers)
        {
            if (asker.JoinedOnItsWay && !outcome.Credited) (_claimAfterIt ??= new List<Asker>()).Add(asker with { JoinedOnItsWay = false });
            else Tell(asker.Done, ReferenceEquals(asker, told) ? outcome : GrantOutcome.Unpaid());
        }

        if (_claimAfterIt is not { } waiting) return;
        _claimAfterIt = null;
        SendClaim(waiting);
    }

    private void Tell(Action<GrantOutcome>? callback, GrantOutcome outcome)
    {
        try
        {
            callback?.Invoke(outcome);
        }
        catch (Exception e)
        {
            // The chips are saved whatever a listener does; the other listeners and the next claim must still run.
            _log.Error("A claim's listener failed: " + e.Message);
        }
    }

    private bool TryStoredPurchase(out string productKey, out string id)
    {
        productKey = _store.GetString(StoreKeys.PendingPurchaseProduct);
        id = _store.GetString(StoreKeys.PendingPurchaseId);
        if (productKey.Length > 0 && IsUsableId(id)) return true;
        if (_store.HasKey(StoreKeys.PendingPurchaseId) || _store.HasKey(StoreKeys.PendingPurchaseProduct))
        {
            _log.Warning("The stored unconfirmed purchase cannot be read; it is dropped");
            Forget(StoreKeys.PendingPurchaseId, StoreKeys.PendingPurchaseProduct);
        }
        return false;
    }

    private void Forget(params string[] keys)
    {
        foreach (var key in keys) _store.DeleteKey(key);
        _store.Save();
    }

    private sealed record Asker(Action<GrantOutcome>? Done, bool ForPurchase, bool JoinedOnItsWay = false);

    private static string NewId() => Guid.NewGuid().ToString("N");

    // The backend takes 1 to 64 letters, digits, '-' or '_'; a stored id edited into anything else would be refused
    // at every claim, so it is replaced.
    private static bool IsUsableId(string id) =>
        id.Length is > 0 and <= LongestId && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
