/*
 * Feeds the checkers input built in memory, so a failure here points at a rule's logic and not at
 * the repository. The layer tests start from one valid graph, and the theory adds a single fault
 * to a copy of it, expecting exactly one problem. The other two tests pass source text to
 * NamespaceUse and SourceWords and compare the findings literally, line numbers included.
 */
namespace Architecture.Tests;

/// <summary>The checks themselves catch what they are for, on small graphs and sources made in memory.</summary>
public class RuleCheckTests
{
    private static ProjectNode Project(string path, string[]? references = null, string[]? packages = null) =>
        new(path, references ?? [], packages ?? []);

    /// <summary>
    /// The theory finds its starting project here by path, so a renamed path must change in the
    /// rows too; otherwise the row silently starts from a bare project with no references.
    /// </summary>
    private static readonly ProjectNode[] GoodGraph =
    [
        Project("platform/AppCore.Platform.csproj"),
        Project("platform/desktop/AppCore.Desktop.csproj", ["platform/AppCore.Platform.csproj"], ["Raylib-cs"]),
        Project("handeval/showdown/Kestrel.HandEvaluator.csproj"),
        Project("engine/AppCore.Engine.csproj", ["platform/AppCore.Platform.csproj", "handeval/showdown/Kestrel.HandEvaluator.csproj"]),
        Project("profile/AppCore.Profile.csproj", ["engine/AppCore.Engine.csproj"]),
        Project("shell/AppCore.Shell.csproj", ["profile/AppCore.Profile.csproj", "engine/AppCore.Engine.csproj"]),
        Project("server/Server.csproj", packages: ["Microsoft.Data.Sqlite"]),
        Project("app/App.csproj", ["shell/AppCore.Shell.csproj", "platform/desktop/AppCore.Desktop.csproj", "server/Server.csproj"]),
        Project("tests/Shell.Tests/Shell.Tests.csproj", ["app/App.csproj", "server/Server.csproj"]),
    ];

    [Fact]
    public void A_graph_that_keeps_the_order_passes() => Assert.Empty(LayerRules.Check(GoodGraph));

    /// <summary>
    /// In the first row engine has rank 8 and profile rank 6; the source is not the smaller number,
    /// so the edge points upwards and is refused.
    /// </summary>
    [Theory]
    [InlineData("engine/AppCore.Engine.csproj", "profile/AppCore.Profile.csproj", null, "a lower layer may not reference a higher one")]
    [InlineData("platform/AppCore.Platform.csproj", "engine/AppCore.Engine.csproj", null, "a lower layer may not reference a higher one")]
    [InlineData("platform/desktop/AppCore.Desktop.csproj", "engine/AppCore.Engine.csproj", null, "the window builds on the platform alone")]
    [InlineData("shell/AppCore.Shell.csproj", "platform/desktop/AppCore.Desktop.csproj", null, "only the app composes the window")]
    [InlineData("server/Server.csproj", "profile/AppCore.Profile.csproj", null, "the server knows nothing of the game")]
    [InlineData("shell/AppCore.Shell.csproj", "server/Server.csproj", null, "only the app embeds the server")]
    [InlineData("app/App.csproj", "tests/Shell.Tests/Shell.Tests.csproj", null, "nothing may depend on tests")]
    [InlineData("handeval/showdown/Kestrel.HandEvaluator.csproj", "handeval/bitmask/MaskRank.csproj", null, "sideways")]
    [InlineData("app/App.csproj", null, "Raylib-cs", "raylib belongs to platform/desktop alone")]
    [InlineData("tests/Shell.Tests/Shell.Tests.csproj", null, "raylib-cs", "raylib belongs to platform/desktop alone")]
    [InlineData("tools/Tool.csproj", null, null, "lives in no known layer")]
    public void A_graph_with_one_bad_edge_is_caught(string from, string? to, string? package, string expected)
    {
        // The project is taken out and added back changed, which keeps one node per path.
        var graph = GoodGraph.Where(p => p.Path != from).ToList();
        var original = GoodGraph.FirstOrDefault(p => p.Path == from) ?? Project(from);
        // The copy leaves the shared GoodGraph untouched for the other rows, and the valid
        // references stay beside the new one.
        graph.Add(original with
        {
            References = to == null ? original.References : [.. original.References, to],
            Packages = package == null ? original.Packages : [.. original.Packages, package],
        });
        // The bitmask evaluator is not in GoodGraph, so its row adds it here as a bare node.
        // LayerRules places a target by its path alone, so this only keeps the graph complete.
        if (to != null && graph.All(p => p.Path != to)) graph.Add(Project(to));

        // A fault that trips two rules fails here as well, so the order of the cases in WhyNot
        // must keep giving one reason per edge.
        var problem = Assert.Single(LayerRules.Check(graph));
        Assert.Contains(expected, problem);
        Assert.StartsWith(from, problem);
    }

    [Fact]
    public void A_namespace_named_through_a_reference_of_a_reference_is_caught()
    {
        // The shell references only the profile. System.Numerics has no owner among these projects
        // and is ignored; AppCore.Profile.ProfileStore shortens to AppCore.Profile, which is
        // referenced; AppCore.Engine.Player shortens to AppCore.Engine, which is reached only
        // through the profile and is the one problem. The name is seen both as a directive and as
        // code, but the set keeps it once.
        var sources = new[]
        {
            NamespaceUse.Parse(Project("engine/E.csproj"), ["namespace AppCore.Engine.Headless;", "namespace AppCore.Engine;"]),
            NamespaceUse.Parse(Project("profile/P.csproj", ["engine/E.csproj"]), ["using AppCore.Engine;\nnamespace AppCore.Profile;"]),
            NamespaceUse.Parse(Project("shell/S.csproj", ["profile/P.csproj"]),
                ["using System.Numerics;\nusing static AppCore.Profile.ProfileStore;\nusing Seat = AppCore.Engine.Player;\nnamespace AppCore.Shell;"]),
        };

        var problem = Assert.Single(NamespaceUse.Check(sources));
        Assert.Equal("shell/S.csproj uses AppCore.Engine.Player from engine/E.csproj without referencing it", problem);
    }

    [Fact]
    public void Game_words_are_found_in_identifiers_and_strings_but_not_in_comments_or_inside_longer_words()
    {
        const string source = """"
            // A card table comment: the pot, the deck and the bots are only talked about here.
            /* Hold'em in a block comment. */
            public sealed class TimerHandle
            {
                private readonly string _spot = "Spotlight";
                public static readonly string[] poolCards = [];
                public const string Scene = "PK";
                private const char Quote = '"';
                public string Title => @"Kestrel ""Hold'em""";
                public void Deal() => Play($"Shuffle {Hand.Count}");
            }
            """";

        Assert.Equal(["6: Cards", "7: PK", "9: Hold'em", "10: Hand"], SourceWords.GameWordsIn(source).ToList());
    }
}
