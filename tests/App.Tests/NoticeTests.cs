/*
 * Starts the whole game on a data folder prepared with damaged files, a path that cannot be
 * written or a wrong backend key, and reads the alerts the player gets. Most of the work is in the
 * order of things: files are damaged before the game starts or between two starts, and then the
 * game is run until an alert or a scene appears. The helpers find the alerts still open and bring
 * a new player past the terms to the lobby. The tests check the wording, how many alerts are open
 * at once, and which scene they hold back.
 */
using System.Text.Json;
using AppCore.App.Backend;
using AppCore.Platform.Storage;
using AppCore.Shell;
using Kestrel.Server;

namespace App.Tests;

/// <summary>What the player is told about the game's own files and a refused backend key, in the whole game.</summary>
[Collection(GameRuns.Name)]
public sealed class NoticeTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string StorePath => Path.Combine(_data.Path, KeyValueStore.FileName);

    private string ServerDatabasePath => Path.Combine(_data.Path, BackendConnection.ServerFolderName, "server.db");

    /// <summary>
    /// Destroyed popups are left out, so an alert that was just closed is not counted or taken for
    /// a new one.
    /// </summary>
    private static AlertPopup[] Alerts(GameRun game) => game.Stage.Root.FindAll<AlertPopup>().Where(a => !a.IsDestroyed).ToArray();

    /// <summary>
    /// Only for a start on which the terms are still to be accepted; with terms already accepted
    /// the first wait would never be met.
    /// </summary>
    private static async Task PlayToTheLobby(GameRun game)
    {
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
        game.Wait(0.5);
        game.Tap(game.Find<AcceptTermsPopup>()!.okButton);
        await LobbyReady(game);
    }

    /// <summary>
    /// The scene's name alone is not enough, since the loading screen may still cover the lobby.
    /// The name is tested first, so the loading screen is looked up only once the lobby is there.
    /// </summary>
    private static Task LobbyReady(GameRun game) =>
        game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");

    [Fact]
    public async Task A_save_damaged_since_the_last_start_is_restored_from_the_backup_and_told_once_before_the_lobby()
    {
        // The block closes the first game before the file is damaged, so that game cannot write a
        // good save over the damage.
        await using (var first = await GameRun.StartAsync(_data.Path))
        {
            await PlayToTheLobby(first);
            first.Profile.AddMoney(1_000);
        }
        Assert.True(File.Exists(StorePath + ".bak"));
        // The JSON stops after a key, so the store cannot be parsed and only the backup is left to
        // read.
        File.WriteAllText(StorePath, "{\"GUID\": ");

        await using var game = await GameRun.StartAsync(_data.Path);
        await game.RunUntil(() => Alerts(game).Length > 0, "the notice");
        var notice = Assert.Single(Alerts(game));
        Assert.Equal("Saved Game Restored", notice.titleText.Text);
        Assert.Equal("Your saved game was damaged and has been restored from the last backup.", notice.descriptionText.Text);
        Assert.Equal("Splash", game.SceneName);
        // The backup holds the identifier whose terms were accepted, so none are asked for again.
        Assert.Null(game.Find<AcceptTermsPopup>());
        // Two seconds pass with the notice open and the scene stays the same: start-up waits for
        // the OK.
        game.Wait(2);
        Assert.Equal("Splash", game.SceneName);

        game.Tap(notice.okButton);
        await LobbyReady(game);
        Assert.Empty(Alerts(game));
        // This is a lower bound because the backup may have been made before or after the 1,000
        // chips were added; both 5,000,000 and 5,001,000 pass.
        Assert.True(game.Profile.money >= 5_000_000);
        // Only the main file was put aside. The backup could be read, so it is not in the list.
        Assert.Equal(StorePath + ".broken", Assert.Single(game.Services.Store.Recovery!.KeptAside));
    }

    [Fact]
    public async Task One_bad_field_of_the_players_record_is_mended_alone_and_told_with_where_the_record_was_kept()
    {
        await using (var first = await GameRun.StartAsync(_data.Path))
        {
            await PlayToTheLobby(first);
            first.Profile.nickname = "Probe";
            first.Profile.SaveUserInfo();
        }
        // The player's record is a JSON text held as a string inside the store's own JSON. Only
        // the inner text is changed and the outer file is written back whole, so the store loads
        // normally and the damage is one field of the record.
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(StorePath))!.AsObject();
        var record = prefs["userProfile"]!.GetValue<string>().Replace("\"money\":5000000", "\"money\":\"lots\"");
        // Guards the replacement above: if the record were written another way, nothing would be
        // replaced and the test would run on an undamaged record.
        Assert.Contains("\"lots\"", record);
        prefs["userProfile"] = record;
        File.WriteAllText(StorePath, prefs.ToJsonString());

        await using var game = await GameRun.StartAsync(_data.Path);
        await game.RunUntil(() => Alerts(game).Length > 0, "the notice");
        var notice = Assert.Single(Alerts(game));
        Assert.Equal("Saved Game Restored", notice.titleText.Text);
        Assert.Equal(
            "Part of your player's record could not be read; the rest was kept.\nmoney: 5,000,000, a new game's chips\n" +
            $"The record as it was is kept under \"userProfile.broken\" in:\n{StorePath}", notice.descriptionText.Text);
        // The nickname set in the first game is still there, which shows that only the bad field
        // went back to its starting value.
        Assert.Equal("Probe", game.Profile.nickname);
        // The text kept aside is the record exactly as it was read, with the bad value still in
        // it.
        Assert.Equal(record, game.Services.Store.GetString("userProfile.broken"));

        game.Wait(0.5);
        game.Tap(notice.okButton);
        await LobbyReady(game);
        Assert.Empty(Alerts(game));
    }

    [Fact]
    public async Task Damaged_saves_and_server_data_on_a_first_start_are_told_after_the_terms_one_after_another()
    {
        // Neither text is complete JSON, so the save and its backup are both lost. The accepted
        // terms would be lost with them, so this start is a first one.
        File.WriteAllText(StorePath, "{");
        File.WriteAllText(StorePath + ".bak", "[");
        Directory.CreateDirectory(Path.GetDirectoryName(ServerDatabasePath)!);
        // The file lies where the embedded server keeps its database before that server has ever
        // run, so its first start meets the damage.
        File.WriteAllText(ServerDatabasePath, "this was never a database, but it is long enough to be read as a header of one");

        await using var game = await GameRun.StartAsync(_data.Path);
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
        // On a first start the terms come before any notice, so the damage already found must not
        // show yet.
        Assert.Empty(Alerts(game));
        game.Wait(0.5);
        game.Tap(game.Find<AcceptTermsPopup>()!.okButton);

        await game.RunUntil(() => Alerts(game).Length > 0, "the first notice");
        var saves = Assert.Single(Alerts(game));
        Assert.Equal("Saved Game Damaged", saves.titleText.Text);
        Assert.Equal(
            "Your saved game was damaged and no backup could be read, so the game starts fresh.\nThe old files were kept at:\n" +
            $"{StorePath}.broken\n{StorePath}.bak.broken", saves.descriptionText.Text);
        Assert.Equal("{", File.ReadAllText(StorePath + ".broken"));
        game.Wait(0.5);
        game.Tap(saves.okButton);

        // Waiting for the first alert to be destroyed makes sure the next one found is another.
        // Each Assert.Single also shows that the two notices are never open together here.
        await game.RunUntil(() => saves.IsDestroyed && Alerts(game).Length > 0, "the second notice");
        var server = Assert.Single(Alerts(game));
        Assert.Equal("Server Data Replaced", server.titleText.Text);
        Assert.Equal($"The game server's data was damaged, so a fresh one was started. The old file was kept at:\n{ServerDatabasePath}.broken",
            server.descriptionText.Text);
        Assert.True(File.Exists(ServerDatabasePath + ".broken"));
        game.Wait(0.5);
        // One notice is still open, so the lobby must not have been loaded after the first OK.
        Assert.Equal("Splash", game.SceneName);
        game.Tap(server.okButton);

        await LobbyReady(game);
        Assert.Empty(Alerts(game));
        Assert.Equal(5_000_000, game.Profile.money);
    }

    [Fact]
    public async Task A_save_that_fails_while_playing_is_told_once_per_failing_stretch_even_across_a_scene_change()
    {
        await using var game = await GameRun.StartAsync(_data.Path);
        await PlayToTheLobby(game);
        Assert.Empty(Alerts(game));

        // A folder where the save writes its temporary file fails every save, as a read-only folder or a full disk would.
        Directory.CreateDirectory(StorePath + ".tmp");
        game.Profile.AddMoney(100);
        // No time passes between the change and this check: the failed save puts up its notice at
        // once.
        var notice = Assert.Single(Alerts(game));
        Assert.Equal("Progress Not Saved", notice.titleText.Text);
        Assert.StartsWith("Your progress could not be saved: ", notice.descriptionText.Text);
        Assert.EndsWith(". The game will keep trying.", notice.descriptionText.Text);
        // The reason is followed by a full stop and another sentence, so a reason that kept its
        // own full stop would show as two.
        Assert.DoesNotContain("..", notice.descriptionText.Text);
        var text = notice.descriptionText.Text;

        // A second failed save in the same stretch must not put a second alert over the first.
        game.Profile.AddMoney(100);
        game.Wait(0.5);
        Assert.Single(Alerts(game));

        // The lobby opened again before the player pressed OK: the notice comes back in the new scene.
        game.Stage.Services.Get<GameManager>().LoadAsyncScene("Lobby");
        await game.RunUntil(() => notice.IsDestroyed && Alerts(game).Length > 0, "the notice in the new scene");
        var again = Assert.Single(Alerts(game));
        Assert.Equal(text, again.descriptionText.Text);
        await LobbyReady(game);
        game.Tap(again.okButton);
        game.Wait(1);
        Assert.Empty(Alerts(game));
        // Both additions count in memory although neither reached the disk: 5,000,000 + 100 + 100.
        Assert.Equal(5_000_200, game.Profile.money);

        // With the folder gone the next save works. It writes 5,000,300, so the chips added during
        // the failures are saved too.
        Directory.Delete(StorePath + ".tmp");
        game.Profile.AddMoney(100);
        Assert.Empty(Alerts(game));
        Assert.Contains("5000300", File.ReadAllText(StorePath));

        // The save that worked ended the failing stretch, so a new failure is told again, although
        // the player has already pressed OK once.
        Directory.CreateDirectory(StorePath + ".tmp");
        game.Profile.AddMoney(100);
        Assert.Equal("Progress Not Saved", Assert.Single(Alerts(game)).titleText.Text);
        Assert.Equal("Lobby", game.SceneName);
    }

    [Fact]
    public async Task A_backend_that_refuses_the_key_says_so_and_is_asked_again_on_every_ok()
    {
        // Port 0 lets the system choose a free port, so the server must be running before its
        // address can go into the settings.
        await using var server = await ReferenceServer.StartAsync("http://127.0.0.1:0", Path.Combine(_data.Path, "elsewhere"));
        // The address is right and only the key differs from the server's own, so the server is
        // reached and the refusal is about the key.
        File.WriteAllText(Path.Combine(_data.Path, BackendSettingsFile.FileName),
            JsonSerializer.Serialize(new { backendUrl = server.BaseUrl, backendHashKey = "ffffffffffffffffffffffffffffffff" }));

        await using var game = await GameRun.StartAsync(_data.Path);
        await game.RunUntil(() => Alerts(game).Length > 0, "the first alert");
        var alert = Assert.Single(Alerts(game));
        Assert.Equal("Network Error", alert.titleText.Text);
        Assert.Equal("The backend refused this game's key; check backendHashKey in settings.json", alert.descriptionText.Text);
        Assert.Contains(game.Log.Messages, line => line.StartsWith("The backend refused this game's key") && line.Contains("  url: "));

        // OK sends the request again with the same key. The same refusal comes back as a new alert
        // and the game stays on the splash.
        game.Wait(0.5);
        game.Tap(alert.okButton);
        await game.RunUntil(() => alert.IsDestroyed && Alerts(game).Length > 0, "the second alert");
        Assert.Equal("The backend refused this game's key; check backendHashKey in settings.json", Assert.Single(Alerts(game)).descriptionText.Text);
        Assert.Equal("Splash", game.SceneName);
    }
}
