namespace Architecture.Tests;

/// <summary>
/// Raylib stays in the window: only a project that references a raylib package itself may name raylib's namespace,
/// and the window keeps the bindings' compile-time assets to itself, so a project that composes it runs raylib without
/// being able to call it.
/// </summary>
internal static class RaylibUse
{
    /// <summary>The namespace of raylib's C# bindings.</summary>
    public const string Namespace = "Raylib_cs";

    /// <summary>Every broken rule of <paramref name="projects"/> and their sources under <paramref name="root"/>, one line each.</summary>
    public static IReadOnlyList<string> Check(string root, IReadOnlyList<ProjectNode> projects)
    {
        var problems = new List<string>();
        // Raylib elsewhere is refused outright by the layer rules.
        foreach (var project in projects.Where(p => LayerRules.LayerOf(p.Path) == LayerRules.Desktop))
            foreach (var package in project.Packages.Where(LayerRules.IsRaylib).Except(project.CompilePrivatePackages))
                problems.Add($"{project.Path} hands {package}'s bindings on to the projects that reference it: give it PrivateAssets=\"compile\"");

        foreach (var (project, files) in ProjectGraph.SourcesByProject(root, projects))
        {
            if (project.Packages.Any(LayerRules.IsRaylib)) continue;
            if (project.Usings.Any(Names)) problems.Add($"{project.Path} imports {Namespace} into its sources: raylib is called from the window alone");
            foreach (var path in files)
                foreach (var (line, name) in SourceWords.Names(File.ReadAllText(Path.Combine(root, path))).Where(n => Names(n.Name)))
                    problems.Add($"{path}:{line} names {name}: raylib is called from the window alone");
        }
        return problems;
    }

    private static bool Names(string name) => name == Namespace || name.StartsWith(Namespace + ".", StringComparison.Ordinal);
}
