/*
 * Checks how a version text is split into a number and a commit, and that the built assembly
 * carries a version.
 */
using AppCore.Platform.App;

namespace Platform.Tests;

public sealed class BuildVersionTests
{
    /// <summary>
    /// A commit is cut to 12 characters and a shorter one stays whole. When the text after the plus
    /// is empty or no commit, it stays in the number.
    /// </summary>
    [Theory]
    [InlineData("0.9.0+85639ea990a311fdf1eafa4da17e7023e994c5b6", "0.9.0", "85639ea990a3", "0.9.0 (commit 85639ea990a3)")]
    [InlineData("0.9.0+85639ea", "0.9.0", "85639ea", "0.9.0 (commit 85639ea)")]
    [InlineData("0.9.0", "0.9.0", null, "0.9.0")]
    [InlineData("1.0.0-beta+local.build", "1.0.0-beta+local.build", null, "1.0.0-beta+local.build")]
    [InlineData("1.0.0+", "1.0.0+", null, "1.0.0+")]
    public void The_commit_is_read_from_after_the_plus_only_when_it_is_one(string informational, string number, string? commit, string shown)
    {
        var version = BuildVersion.Parse(informational);

        Assert.Equal(new BuildVersion(number, commit), version);
        Assert.Equal(shown, version.ToString());
    }

    [Fact]
    public void A_build_of_this_repository_carries_the_version_set_for_the_build()
    {
        var version = BuildVersion.Of(typeof(BuildVersion).Assembly);

        Assert.Matches(@"^\d+\.\d+\.\d+$", version.Number);
        // 1.0.0 is what the .NET SDK uses when no version is set.
        Assert.NotEqual("1.0.0", version.Number);
    }
}
