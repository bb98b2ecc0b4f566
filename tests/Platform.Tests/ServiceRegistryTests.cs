/*
 * Checks that a node finds services through its stage, and that the registry holds one service per
 * type unless told to replace it.
 */
using AppCore.Platform.Nodes;
using AppCore.Platform.Services;

namespace AppCore.Platform.Tests;

public class ServiceRegistryTests
{
    /// <summary>
    /// A private type of its own, so no service the stage might already hold can answer for it.
    /// </summary>
    private sealed class Clock { }

    [Fact]
    public void A_node_reads_the_service_of_the_stage_it_is_attached_to()
    {
        var fixture = new StageFixture();
        var clock = fixture.Stage.Services.Add(new Clock());
        var node = fixture.Add(new Node("Reader"));

        Assert.Same(clock, node.Service<Clock>());
    }

    [Fact]
    public void A_missing_service_throws_instead_of_being_skipped()
    {
        var fixture = new StageFixture();
        var attached = fixture.Add(new Node("Reader"));
        var loose = new Node("Loose");

        // Assert.Throws accepts the exact exception type alone, so a missing service and a node
        // without a stage stay distinguishable. Find is the lookup that answers null instead of
        // throwing.
        var missing = Assert.Throws<MissingServiceException>(() => attached.Service<Clock>());
        Assert.Equal(typeof(Clock), missing.ServiceType);
        Assert.Contains("Clock", missing.Message);
        Assert.Throws<InvalidOperationException>(() => loose.Service<Clock>());
        Assert.Null(fixture.Stage.Services.Find<Clock>());
    }

    [Fact]
    public void A_second_service_of_a_type_is_refused_unless_it_replaces_the_first()
    {
        var services = new ServiceRegistry();
        var first = services.Add(new Clock());

        Assert.Throws<InvalidOperationException>(() => services.Add(new Clock()));
        // The refused Add must leave the first service in place.
        Assert.Same(first, services.Get<Clock>());
        var second = services.Replace(new Clock());
        Assert.Same(second, services.Get<Clock>());
    }
}
