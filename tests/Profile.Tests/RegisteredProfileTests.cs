using AppCore.Profile;

namespace Profile.Tests;

/// <summary>
/// The tests that register a profile as the static instance. That instance is shared by the whole process, so they
/// run on their own, after the others, and forget it again.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RegisteredInstanceCollection
{
    public const string Name = "Registered instances";
}

[Collection(RegisteredInstanceCollection.Name)]
public sealed class RegisteredProfileTests : IDisposable
{
    private readonly ProfileFixture _f = new();

    public void Dispose()
    {
        UserProfile.ResetInstance();
        _f.Dispose();
    }

    [Fact]
    public void A_second_profile_stands_down_while_the_registered_one_runs()
    {
        var running = _f.Profile;
        UserProfile.Instance = running;
        var copy = new UserProfile(_f.Store, _f.Helper, _f.Random, _f.Log, LevelTable.CreateDefault(), AvatarTable.CreateDefault());

        Assert.True(copy.IsDestroyed);
        Assert.False(copy.callonce);
        Assert.False(running.IsDestroyed);
        Assert.True(running.callonce);
        Assert.Same(running, UserProfile.Instance);
    }
}
