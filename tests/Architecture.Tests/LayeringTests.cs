/*
 * Runs the layering checks over the repository's own files, read from disk under the root that
 * ProjectGraph finds. The tests gather projects, imports or words and pass when the resulting list
 * of problems is empty. Reading nothing would also give an empty list, so some of them first
 * assert that a known entry turned up.
 */
namespace Architecture.Tests;

/// <summary>The project graph and the platform's core, as they stand in the working tree, keep the layering.</summary>
public class LayeringTests
{
    private static readonly string Root = ProjectGraph.RepositoryRoot;

    [Fact]
    public void Every_project_reference_goes_down_the_layer_order_and_raylib_stays_in_the_window()
    {
        var projects = ProjectGraph.Load(Root);

        // Finding this entry proves that package references were parsed as well as paths; if the
        // window's project moves, the path here must follow.
        Assert.Contains(projects, p => p.Path == "platform/desktop/AppCore.Desktop.csproj" && p.Packages.Any(LayerRules.IsRaylib));
        Assert.Empty(LayerRules.Check(projects));
    }

    [Fact]
    public void A_project_that_names_another_project_references_it_itself()
    {
        var sources = NamespaceUse.Read(Root, ProjectGraph.Load(Root));

        // A known import shows that using directives were really matched, without which Check
        // would have nothing to compare.
        Assert.Contains(sources, s => s.Project.Path == "shell/AppCore.Shell.csproj" && s.Imported.Contains("AppCore.Engine"));
        Assert.Empty(NamespaceUse.Check(sources));
    }

    [Fact]
    public void No_source_outside_the_window_and_its_tests_calls_raylib()
    {
        var offenders = Directory.EnumerateDirectories(Root)
            .Select(d => ProjectGraph.Relative(Root, d))
            .Where(d => !d.StartsWith('.'))
            .SelectMany(d => ProjectGraph.Sources(Root, d))
            .Where(path => !path.StartsWith("platform/desktop/", StringComparison.Ordinal) && !path.StartsWith("tests/Desktop.Tests/", StringComparison.Ordinal))
            .Where(path => SourceWords.Words(File.ReadAllText(Path.Combine(Root, path))).Any(w => w.Word == "Raylib_cs"))
            .ToList();

        Assert.Empty(offenders);
    }

    [Fact]
    public void The_platform_core_names_nothing_of_poker()
    {
        var sources = ProjectGraph.Sources(Root, "platform").Where(p => !p.StartsWith("platform/desktop/", StringComparison.Ordinal)).ToList();
        // Each hit carries its file and line, in the form "path:6: Cards", so a failure points at
        // the word.
        var found = sources
            .SelectMany(path => SourceWords.GameWordsIn(File.ReadAllText(Path.Combine(Root, path))).Select(hit => path + ":" + hit))
            .ToList();

        Assert.Contains("platform/Nodes/Node.cs", sources);
        Assert.Empty(found);
    }
}
