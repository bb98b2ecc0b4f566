/*
 * Runs the rule checks over the real repository: a test loads what it needs from the shared root,
 * hands it to a checker and passes when the list of problems comes back empty. An empty list would
 * also come from finding nothing to check, so the tests that load projects or sources themselves
 * first assert that one known entry was seen.
 */
namespace Architecture.Tests;

/// <summary>The project graph and the platform's core, as they stand in the working tree, keep the layering.</summary>
public class LayeringTests
{
    private static readonly string Root = ProjectGraph.RepositoryRoot;

    // Every problem on a line of its own, where a plain Assert.Empty would cut them short.
    private static void None(IReadOnlyList<string> problems) => Assert.True(problems.Count == 0, string.Join('\n', problems));

    [Fact]
    public void Every_project_reference_goes_down_the_layer_order_and_raylib_stays_in_the_window()
    {
        var projects = ProjectGraph.Load(Root);

        Assert.Contains(projects, p => p.Path == "platform/desktop/AppCore.Desktop.csproj" && p.Packages.Any(LayerRules.IsRaylib));
        None(LayerRules.Check(projects));
    }

    [Fact]
    public void A_project_that_names_another_project_references_it_itself()
    {
        var sources = NamespaceUse.Read(Root, ProjectGraph.Load(Root));

        // A reader that yields no names would leave NamespaceUse.Check nothing to question; this
        // known import has to move along if the shell stops using the engine.
        Assert.Contains(sources, s => s.Project.Path == "shell/AppCore.Shell.csproj" && s.Imported.Contains("AppCore.Engine"));
        None(NamespaceUse.Check(sources));
    }

    [Fact]
    public void No_source_outside_the_window_and_its_tests_calls_raylib_and_the_window_keeps_its_bindings()
    {
        var projects = ProjectGraph.Load(Root);

        Assert.Contains(projects, p => p.Path == "platform/desktop/AppCore.Desktop.csproj" && p.CompilePrivatePackages.Any(LayerRules.IsRaylib));
        None(RaylibUse.Check(Root, projects));
    }

    [Fact]
    public void The_platform_core_names_nothing_of_poker()
    {
        // Proves that the platform folder is found before its words are searched.
        Assert.Contains("platform/Nodes/Node.cs", ProjectGraph.Sources(Root, "platform"));
        None(ArchitectureRules.PlatformWords(Root));
    }

    [Fact]
    public void Every_project_compiles_only_against_the_projects_it_names() => None(BuildSettings.Check(Root));
}
