/*
 * Checks that the installation identifier is created on first use, survives in the store and is
 * replaced when the stored text is unusable. Tests plant a value in the store before first reading
 * Installation.Value.
 */
using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace Backend.Tests;

public sealed class InstallationIdTests
{
    [Fact]
    public void The_installation_identifier_is_made_once_stored_and_kept()
    {
        using var client = new ClientHarness("https://backend.example");
        Assert.False(client.Store.HasKey(StoreKeys.InstallationId));

        var guid = client.Installation.Value;

        Assert.Equal(guid, client.Installation.Value);
        // A second store opened on the same folder shows that the value reached the disk.
        Assert.Equal(guid, KeyValueStore.Open(client.DataFolder, Log.Null).GetString(StoreKeys.InstallationId));
        // Formatting the parsed value again also rules out upper-case digits, which parsing alone
        // would accept.
        Assert.True(Guid.TryParseExact(guid, "D", out var parsed) && parsed.ToString("D") == guid);
    }

    /// <summary>
    /// The last row is a GUID without hyphens: the right digits, but not the 36-character form
    /// required.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-guid")]
    [InlineData("6f9619ff8b864011b42d00c04fc964ff")]
    public void A_damaged_stored_identifier_is_replaced_with_a_warning(string stored)
    {
        using var client = new ClientHarness("https://backend.example");
        client.Store.SetString(StoreKeys.InstallationId, stored);

        var guid = client.Installation.Value;

        Assert.NotEqual(stored, guid);
        Assert.Equal(36, guid.Length);
        Assert.Contains(client.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_stored_identifier_is_read_back_and_written_again()
    {
        using var client = new ClientHarness("https://backend.example");
        client.Store.SetString(StoreKeys.InstallationId, "6f9619ff-8b86-4011-b42d-00c04fc964ff");
        // A well-formed identifier must come back unchanged, not be replaced by a new one.
        Assert.Equal("6f9619ff-8b86-4011-b42d-00c04fc964ff", client.Installation.Value);
        Assert.Equal("6f9619ff-8b86-4011-b42d-00c04fc964ff", KeyValueStore.Open(client.DataFolder, Log.Null).GetString(StoreKeys.InstallationId));
    }
}
