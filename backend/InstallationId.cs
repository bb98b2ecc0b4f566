using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace AppCore.Backend;

/// <summary>
/// The installation's identifier, which the backend knows this installation by: read from the store on first use and
/// written back, or made once as a new random UUID in its 36-character lowercase form and stored. It never changes
/// afterwards. One instance lives for the whole run.
/// </summary>
public sealed class InstallationId(IKeyValueStore store, ILog log)
{
    private string? _value;

    /// <summary>The identifier; the first read stores it and saves the store.</summary>
    public string Value
    {
        get
        {
            if (_value is not null) return _value;
            var stored = store.HasKey(StoreKeys.InstallationId) ? store.GetString(StoreKeys.InstallationId) : null;
            if (stored is not null && IsGuid(stored))
            {
                _value = stored;
            }
            else
            {
                // A damaged identifier would be refused by the backend on every request, for good.
                if (stored is not null) log.Warning("The stored installation identifier is not a GUID; a new one was made");
                _value = Guid.NewGuid().ToString("D");
            }
            store.SetString(StoreKeys.InstallationId, _value);
            store.Save();
            return _value;
        }
    }

    private static bool IsGuid(string text) => text.Length == 36 && Guid.TryParseExact(text, "D", out _);
}
