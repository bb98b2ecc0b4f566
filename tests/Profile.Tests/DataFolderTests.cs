using AppCore.Platform.Storage;

namespace Profile.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/given", "/xdg", true, "/home/ann", "/local", "/tmp/given")]
    [InlineData(null, "/xdg", true, "/home/ann", "/local", "/xdg/kestrel-holdem")]
    [InlineData(null, "", true, "/home/ann", "/local", "/home/ann/.local/share/kestrel-holdem")]
    [InlineData(null, "relative/xdg", true, "/home/ann", "/local", "/home/ann/.local/share/kestrel-holdem")]
    [InlineData(null, null, true, "/home/ann", "/local", "/home/ann/.local/share/kestrel-holdem")]
    [InlineData(null, "/xdg", false, "/home/ann", "/local", "/local/kestrel-holdem")]
    [InlineData("  ", null, false, "/home/ann", "/local", "/local/kestrel-holdem")]
    public void The_data_folder_follows_the_option_then_the_platform_rules(
        string? option, string? xdg, bool isLinux, string home, string local, string expected)
    {
        var folder = DataFolder.Resolve("kestrel-holdem", option, name => name == "XDG_DATA_HOME" ? xdg : null, isLinux, home, local);
        Assert.Equal(Path.GetFullPath(expected), folder);
    }

    [Fact]
    public void A_relative_option_becomes_a_full_path()
    {
        var folder = DataFolder.Resolve("kestrel-holdem", "some/dir", _ => null, true, "/home/ann", null);
        Assert.Equal(Path.GetFullPath("some/dir"), folder);
    }
}
