/*
 * Starts the game on a folder that does not exist yet, lets it run until the terms appear, closes
 * it and reads the Unix permissions of what it made. Folders must be open to their owner alone,
 * and so must the store, the server's database and the other files beside it.
 */
using AppCore.App.Backend;
using AppCore.Platform.Storage;

namespace App.Tests;

/// <summary>The installation's identifier is all a claim needs: the files that hold it are the player's alone.</summary>
[Collection(GameRuns.Name)]
public sealed class PrivateDataTests : IDisposable
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// A folder also needs the execute bit, without which its owner could not open what is in it:
    /// 700 for folders, 600 for files.
    /// </summary>
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task The_store_and_the_embedded_servers_database_are_private_from_the_first_start()
    {
        if (OperatingSystem.IsWindows()) return;
        // The game has to make this folder itself; the temporary folder's own permissions would
        // say nothing about the game's.
        var data = Path.Combine(_data.Path, "new");
        await using (var game = await GameRun.StartAsync(data))
        {
            await game.RunUntil(() => game.Find<AppCore.Shell.AcceptTermsPopup>() is not null, "the terms");
        }

        var server = Path.Combine(data, BackendConnection.ServerFolderName);
        Assert.Equal(PrivateFolder, File.GetUnixFileMode(data));
        Assert.Equal(PrivateFolder, File.GetUnixFileMode(server));
        Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(data, KeyValueStore.FileName)));
        // Everything the server makes, its icons' folder and what is in it too.
        var files = Directory.GetFiles(server, "*", SearchOption.AllDirectories);
        Assert.Contains(Path.Combine(server, "server.db"), files);
        // Shows that an icon was really made, so the loops below do check files in the icons'
        // folder.
        Assert.Contains(files, f => f.EndsWith(".png", StringComparison.Ordinal));
        // The path is given as the message, so a failure names the file that is too open.
        foreach (var file in files) Assert.True(File.GetUnixFileMode(file) == Private, file);
        foreach (var folder in Directory.GetDirectories(server, "*", SearchOption.AllDirectories))
            Assert.True(File.GetUnixFileMode(folder) == PrivateFolder, folder);
    }
}
