using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace AppCore.Backend;

/// <summary>
/// The start-up data the backend sent, kept in memory and in the store, so that what the lobby, the store and the
/// wheel read of it is there even before this run's own reply. One instance lives for the whole run.
/// </summary>
public sealed class StartUpCache(IKeyValueStore store, ILog log)
{
    private FunData? _data;

    /// <summary>
    /// The start-up data. Setting it keeps it in memory and stores it under <see cref="StoreKeys.StartUpData"/>;
    /// reading it gives the record in memory, or else the stored one (kept from then on and written back), or else none.
    /// </summary>
    public FunData? Data
    {
        get
        {
            if (_data is not null || !store.HasKey(StoreKeys.StartUpData)) return _data;
            if (!BackendJson.TryParse<FunData>(store.GetString(StoreKeys.StartUpData), out var stored))
            {
                log.Warning("The stored start-up data cannot be read");
                return null;
            }
            Data = stored;
            return stored;
        }
        set
        {
            _data = value;
            if (value is null) return;
            store.SetString(StoreKeys.StartUpData, BackendJson.Write(value));
            store.Save();
        }
    }
}
