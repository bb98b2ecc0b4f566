/*
 * Runs the combined rule check over a small repository on disk, so that reading project files,
 * finding sources and parsing them are exercised together with the rules. One test shows that the
 * untouched tree yields no problems, which is what lets the theory blame its single problem on the
 * one file it writes. Rows give that file's path, its full new text and the start of the expected
 * message.
 */
namespace Architecture.Tests;

/// <summary>
/// Each rule fails on a throwaway violation of its own: a small repository that keeps every rule passes, and the same
/// repository with one file written over is caught, by the rule meant for it and no other.
/// </summary>
public sealed class RuleFixtureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every row
    /// starts from its own tree and a file written by one cannot disturb the next.
    /// </summary>
    private readonly FixtureTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void The_fixture_keeps_every_rule()
    {
        var problems = ArchitectureRules.Check(_tree.Root);

        Assert.True(problems.Count == 0, string.Join('\n', problems));
        // A clean result means little if project files were missed. Load skips paths with a bin,
        // obj or dot-prefixed part, so a fixture project placed in such a folder would go
        // unchecked, and the differing counts show it.
        Assert.Equal(FixtureTree.Files.Keys.Count(k => k.EndsWith(".csproj", StringComparison.Ordinal)), ProjectGraph.Load(_tree.Root).Count);
    }

    // One violation a row: the file written over, its new text, and what the one problem found must say.
    public static TheoryData<string, string, string, string> Violations => new()
    {
        {
            "an arrow up the layers", "engine/AppCore.Engine.csproj",
            FixtureTree.Project(["../platform/AppCore.Platform.csproj", "../handeval/showdown/Kestrel.HandEvaluator.csproj", "../lobby/AppCore.Lobby.csproj"]),
            "engine/AppCore.Engine.csproj (engine) references lobby/AppCore.Lobby.csproj (lobby): a lower layer may not reference a higher one"
        },
        {
            "raylib's package outside the window", "lobby/AppCore.Lobby.csproj",
            FixtureTree.Project(["../platform/AppCore.Platform.csproj", "../engine/AppCore.Engine.csproj"], """<PackageReference Include="Raylib-cs" Version="7.0.2" />"""),
            "lobby/AppCore.Lobby.csproj uses the package Raylib-cs: raylib belongs to platform/desktop alone"
        },
        {
            "the window handing raylib's bindings on", "platform/desktop/AppCore.Desktop.csproj",
            FixtureTree.Project(["../AppCore.Platform.csproj"], """<PackageReference Include="Raylib-cs" Version="7.0.2" />"""),
            "platform/desktop/AppCore.Desktop.csproj hands Raylib-cs's bindings on to the projects that reference it"
        },
        {
            "raylib called by its full name outside the window", "app/Program.cs",
            "namespace AppCore.App;\n\npublic static class Program\n{\n    public static void Main() => Raylib_cs.Raylib.InitWindow(1, 1, \"\");\n}\n",
            "app/Program.cs:5 names Raylib_cs.Raylib.InitWindow: raylib is called from the window alone"
        },
        {
            "raylib imported outside the window", "lobby/Draw.cs",
            "using static Raylib_cs.Raylib;\n\nnamespace AppCore.Lobby;\n",
            "lobby/Draw.cs:1 names Raylib_cs.Raylib: raylib is called from the window alone"
        },
        {
            "raylib imported by a project file outside the window", "lobby/AppCore.Lobby.csproj",
            FixtureTree.Project(["../platform/AppCore.Platform.csproj", "../engine/AppCore.Engine.csproj"], """<Using Include="Raylib_cs" />"""),
            "lobby/AppCore.Lobby.csproj imports Raylib_cs into its sources"
        },
        {
            "the showdown evaluator named by its full name in the lobby", "lobby/Showdown.cs",
            "namespace AppCore.Lobby;\n\npublic sealed class Showdown\n{\n    public Kestrel.HandEvaluator.PlayingCard? Best;\n}\n",
            "lobby/AppCore.Lobby.csproj uses Kestrel.HandEvaluator.PlayingCard from handeval/showdown/Kestrel.HandEvaluator.csproj without referencing it"
        },
        {
            "the showdown evaluator imported in the lobby", "lobby/Showdown.cs",
            "using global::Kestrel.HandEvaluator;\n\nnamespace AppCore.Lobby;\n",
            "lobby/AppCore.Lobby.csproj uses Kestrel.HandEvaluator from handeval/showdown/Kestrel.HandEvaluator.csproj without referencing it"
        },
        {
            "a game word in the platform's core", "platform/Nodes/Node.cs",
            "namespace AppCore.Platform.Nodes;\n\npublic class Node\n{\n    public int Chips;\n}\n",
            "platform/Nodes/Node.cs:5: Chips"
        },
        {
            "transitive references left on", "Directory.Build.props", FixtureTree.Props("<Nullable>enable</Nullable>"),
            "Directory.Build.props does not set DisableTransitiveProjectReferences to true"
        },
        {
            "transitive references turned back on for one folder", "lobby/Directory.Build.props",
            FixtureTree.Props("<DisableTransitiveProjectReferences>false</DisableTransitiveProjectReferences>"),
            "lobby/Directory.Build.props turns DisableTransitiveProjectReferences off"
        },
    };

    [Theory]
    [MemberData(nameof(Violations))]
    public void One_violation_is_caught_by_its_rule(string violation, string path, string text, string expected)
    {
        // The write has to come before the check, which reads the tree from disk.
        _tree.Write(path, text);

        var problems = ArchitectureRules.Check(_tree.Root);

        // Rules must not overlap on one fault. A raylib package in the lobby is reported by
        // LayerRules, while RaylibUse skips projects that have the package; reporting it there too
        // would break this assertion.
        var problem = Assert.Single(problems);
        // Only the start is compared, since some messages go on with advice, such as the
        // PrivateAssets hint after the window's problem. The violation's name serves just to label
        // a failure.
        Assert.True(problem.StartsWith(expected, StringComparison.Ordinal), $"{violation}: {problem}");
    }
}
