/*
 * Checks how BackendConnection.StartAsync settles on a backend: its own server in the data folder
 * when no address is configured, the configured one otherwise, and a BackendSetupException for
 * settings it cannot use. A test plants files in a temporary data folder, starts the connection
 * with a stubbed environment, then searches the shared log for the hash key, which must not appear
 * there. The later tests wrap ClientServices around a backend task that is already running, and
 * one follows a session through to the player record saved on disk.
 */
using System.Text.Json;
using AppCore.App.Backend;
using AppCore.Backend;
using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using AppCore.Profile;

namespace Backend.Tests;

public sealed class EmbeddedBackendTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so folder and log start empty every time.
    /// </summary>
    private readonly TempFolder _data = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Answers for the hash key variable alone and gives null for other names, which keeps the
    /// machine's real environment out of the result.
    /// </summary>
    private static Func<string, string?> Environment(string? hashKey = null) =>
        name => name == BackendSettingsFile.HashKeyVariable ? hashKey : null;

    private void WriteSettings(string json) => File.WriteAllText(Path.Combine(_data.Path, BackendSettingsFile.FileName), json);

    [Fact]
    public async Task Without_a_configured_url_the_game_runs_its_own_server_in_its_data_folder()
    {
        await using var backend = await BackendConnection.StartAsync(_data.Path, null, _log, Environment());

        Assert.True(backend.IsEmbedded);
        Assert.StartsWith("http://127.0.0.1:", backend.Settings.BaseUrl);
        // Port 0 only asks for a free port, so an address ending in ":0" could not be connected
        // to. Just the last two characters are compared, so a port such as 50010 passes.
        Assert.DoesNotContain(":0", backend.Settings.BaseUrl[^2..]);
        var serverFile = Path.Combine(_data.Path, BackendConnection.ServerFolderName, "server.json");
        // Client and server must hold the same key, so the settings are compared with what the
        // server's file on disk says.
        using (var json = JsonDocument.Parse(File.ReadAllText(serverFile)))
            Assert.Equal(json.RootElement.GetProperty("hashKey").GetString(), backend.Settings.HashKey);
        Assert.Equal(NetworkSettings.DefaultTimeout, backend.Settings.Timeout);
        Assert.All(_log.Messages, line => Assert.DoesNotContain(backend.Settings.HashKey, line));

        // A real request through these settings shows that the address answers and the key is
        // accepted.
        using var client = new ClientHarness(backend.Settings.BaseUrl, backend.Settings.HashKey);
        Assert.Equal("OK", (await client.FetchFunData()).status);
    }

    [Fact]
    public async Task A_configured_url_with_its_hash_key_is_used_as_it_stands()
    {
        WriteSettings("""{"backendUrl":"https://file.example","backendHashKey":"0123456789abcdef0123456789abcdef","backendTimeoutSeconds":2.5}""");

        await using var fromFile = await BackendConnection.StartAsync(_data.Path, null, _log, Environment());
        // The settings file is still in place here, so this start also shows that the option and
        // the environment key win over it. The trailing slash of the option is dropped.
        await using var fromOption = await BackendConnection.StartAsync(_data.Path, "https://option.example/", _log, Environment("ffffffffffffffffffffffffffffffff"));

        Assert.False(fromFile.IsEmbedded);
        Assert.Equal(("https://file.example", "0123456789abcdef0123456789abcdef", 2.5), (fromFile.Settings.BaseUrl, fromFile.Settings.HashKey, fromFile.Settings.Timeout.TotalSeconds));
        Assert.Equal(("https://option.example", "ffffffffffffffffffffffffffffffff"), (fromOption.Settings.BaseUrl, fromOption.Settings.HashKey));
        // The missing folder is the evidence that neither start created a server of its own.
        Assert.False(Directory.Exists(Path.Combine(_data.Path, BackendConnection.ServerFolderName)));
        Assert.All(_log.Messages, line => Assert.DoesNotContain("0123456789abcdef0123456789abcdef", line));
        // A refused key sends the player to the setting it came from.
        Assert.Equal(NetworkSettings.DefaultKeyRefusedText, fromFile.Settings.KeyRefusedText);
        Assert.Equal("The backend refused this game's key; check the environment variable KESTREL_HOLDEM_BACKEND_HASH_KEY", fromOption.Settings.KeyRefusedText);
    }

    /// <summary>
    /// The first three rows have no settings file and vary the option and the key: a valid key with
    /// plain http, then no key and a malformed one, which get the same message. The last four rows
    /// break the file itself: a wrong type, a zero time-out, broken JSON and an array in place of
    /// the object.
    /// </summary>
    [Theory]
    [InlineData(null, "http://backend.example", "0123456789abcdef0123456789abcdef", "must use https")]
    [InlineData(null, "https://backend.example", null, "needs its hash key")]
    [InlineData(null, "https://backend.example", "NOT-A-KEY", "needs its hash key")]
    [InlineData("{\"backendUrl\": 5}", null, null, "\"backendUrl\" must be a string")]
    [InlineData("{\"backendTimeoutSeconds\": 0}", null, null, "\"backendTimeoutSeconds\"")]
    [InlineData("{broken", null, null, "is not valid JSON")]
    [InlineData("[]", null, null, "one JSON object")]
    public async Task Settings_the_game_cannot_use_stop_it_with_a_clear_message(string? file, string? option, string? key, string message)
    {
        if (file is not null) WriteSettings(file);

        var e = await Assert.ThrowsAsync<BackendSetupException>(() => BackendConnection.StartAsync(_data.Path, option, _log, Environment(key)));

        Assert.Contains(message, e.Message);
        // The message may be displayed, so it must not quote the key, not even a malformed one.
        if (key is not null) Assert.DoesNotContain(key, e.Message);
    }

    [Fact]
    public async Task A_broken_server_configuration_stops_the_game_with_the_server_message()
    {
        var serverFolder = Directory.CreateDirectory(Path.Combine(_data.Path, BackendConnection.ServerFolderName)).FullName;
        File.WriteAllText(Path.Combine(serverFolder, "server.json"), "{ not json");

        var e = await Assert.ThrowsAsync<BackendSetupException>(() => BackendConnection.StartAsync(_data.Path, null, _log, Environment()));

        Assert.StartsWith("The game's own backend cannot start: ", e.Message);
        // A damaged configuration is left as found; overwriting it would destroy whatever the
        // player could still repair.
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(serverFolder, "server.json")));

        // Started ahead of the game, as the window does, the same failure reaches whoever builds the game around it.
        var ahead = BackendConnection.StartAsync(_data.Path, null, _log, Environment());
        // The task is not awaited above, so it holds its exception until StartAroundAsync awaits
        // it and the failure surfaces there.
        var late = await Assert.ThrowsAsync<BackendSetupException>(() =>
            ClientServices.StartAroundAsync(_data.Path, ahead, new Scheduler(), _log, new SeededRandom(11), new RecordingAlerts()));
        Assert.Equal(e.Message, late.Message);
    }

    [Fact]
    public async Task Readying_the_road_of_the_first_request_never_fails()
    {
        await BackendConnection.WarmUpClientAsync();

        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task The_game_services_load_the_profile_and_report_chips_to_the_embedded_server_before_they_stop()
    {
        var scheduler = new Scheduler();
        var clock = new ManualClock(scheduler);
        var alerts = new RecordingAlerts();
        // As the window does it: the backend starts first and the client's road is readied before the game asks anything.
        var backend = BackendConnection.StartAsync(_data.Path, null, _log, Environment());
        await BackendConnection.WarmUpClientAsync();
        var services = await ClientServices.StartAroundAsync(_data.Path, backend, scheduler, _log, new SeededRandom(11), alerts);
        try
        {
            ResponseNET? startUp = null;
            services.Network.GetFunData(r => startUp = r);
            using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // Callbacks run only inside a frame, so each arrived reply is followed by one; the
            // guard ends the wait after 30 seconds if none comes.
            while (startUp is null)
            {
                await services.Replies.WaitForPostAsync(guard.Token);
                clock.Frame();
            }
            services.Profile.LoadUserAsGuest();
            services.Profile.AddMoney(1);
            // No frame has run since the profile calls, so the report is still pending when the
            // shutdown begins. That is the case the shutdown has to handle.
            Assert.Equal(1, services.Network.RequestsInFlight);
        }
        finally
        {
            // Placed in finally so that the embedded server stops even when an assertion above
            // fails.
            await services.ShutdownAsync(TimeSpan.FromSeconds(30));
        }

        Assert.Equal(0, services.Network.RequestsInFlight);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(alerts.Shown);
        Assert.All(_log.Messages, line => Assert.DoesNotContain(services.Backend.Settings.HashKey, line));
        // Opening the store afresh reads what reached the disk, not what the services held in
        // memory: the guest's 5,000,000 chips plus the 1 added.
        using var record = JsonDocument.Parse(AppCore.Platform.Storage.KeyValueStore.Open(_data.Path, Log.Null).GetString(StoreKeys.PlayerRecord));
        Assert.Equal(5_000_001, record.RootElement.GetProperty("money").GetInt64());
    }
}
