/*
 * Starts the server on a server.db that is plain text, and checks the two different answers to it.
 * The command line refuses to start, names the file and leaves it alone, whereas
 * ReferenceServer.StartAsync sets the file aside and goes on with an empty database. xUnit creates
 * a new instance for each test, so the constructor and Dispose give each one its own folder and
 * damaged file.
 */
namespace Kestrel.Server.Tests;

public sealed class DamagedDatabaseTests : IDisposable
{
    private readonly string _directory = ServerHarness.NewDataDirectory();

    public DamagedDatabaseTests()
    {
        Directory.CreateDirectory(_directory);
        // The file must have content: SQLite takes a zero-length file for a new, empty database,
        // and nothing would count as damaged.
        File.WriteAllText(DatabasePath, "this was never a database, but it is long enough to be read as a header of one");
    }

    private string DatabasePath => Path.Combine(_directory, "server.db");

    [Fact]
    public async Task Stand_alone_server_refuses_to_start_and_says_which_file_and_how_to_recover()
    {
        var before = await File.ReadAllBytesAsync(DatabasePath);
        var error = new StringWriter();

        var exit = await ServerCommandLine.RunAsync(["--urls", "http://127.0.0.1:0", "--data-dir", _directory], new StringWriter(), error, CancellationToken.None);

        Assert.Equal(ServerCommandLine.Failure, exit);
        // Expects the absolute path, so that the message identifies the file whatever the working
        // directory is.
        Assert.Contains(Path.GetFullPath(DatabasePath), error.ToString());
        Assert.Contains("move it away", error.ToString());
        Assert.Equal(before, await File.ReadAllBytesAsync(DatabasePath));
    }

    [Fact]
    public async Task Embedded_server_keeps_the_damaged_file_aside_and_serves_from_an_empty_one()
    {
        var before = await File.ReadAllBytesAsync(DatabasePath);

        await using (var server = await ReferenceServer.StartAsync("http://127.0.0.1:0", _directory))
        {
            // The property reports where the old file went: its full path with .broken appended.
            Assert.Equal(Path.GetFullPath(DatabasePath) + ".broken", server.DamagedDatabaseKeptAs);
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            using var reply = await client.GetAsync($"/funplay/get_fun_data/0/{server.HashKey}/{ServerHarness.NewGuid()}");
            Assert.True(reply.IsSuccessStatusCode);
        }

        // Read after the server is disposed; equal bytes show that the damaged file was moved, not
        // rewritten.
        Assert.Equal(before, await File.ReadAllBytesAsync(DatabasePath + ".broken"));
        // The second start finds the healthy database left by the first, so nothing is set aside
        // and the property is null.
        await using var again = await ReferenceServer.StartAsync("http://127.0.0.1:0", _directory);
        Assert.Null(again.DamagedDatabaseKeptAs);
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);
}
