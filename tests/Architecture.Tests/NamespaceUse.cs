using System.Text.RegularExpressions;

namespace Architecture.Tests;

/// <summary>
/// Which projects a project's sources name through their using directives. A project that names another must
/// reference it itself: leaning on a reference that arrives through a third project hides a dependency from the graph
/// the layer rules read.
/// </summary>
internal static partial class NamespaceUse
{
    /// <summary>A project with the namespaces its own sources declare and import.</summary>
    public sealed record Sources(ProjectNode Project, IReadOnlySet<string> Declared, IReadOnlySet<string> Imported);

    /// <summary>Reads the sources that belong to each project: those in its folder and not in a nested project's folder.</summary>
    public static IReadOnlyList<Sources> Read(string root, IReadOnlyList<ProjectNode> projects) =>
        ProjectGraph.SourcesByProject(root, projects)
            .Select(own => Parse(own.Project, own.Files.Select(path => File.ReadAllText(Path.Combine(root, path)))))
            .ToList();

    /// <summary>
    /// The declared and named namespaces of <paramref name="files"/>, the sources of <paramref name="project"/>: those of
    /// its using directives and its project file's usings, and every qualified name in its code. A name is read from the
    /// top only: "Engine.Card" inside AppCore.Lobby would reach AppCore.Engine too, but so would a property named Engine,
    /// and telling the two apart is the compiler's work, which it does with transitive references off.
    /// </summary>
    public static Sources Parse(ProjectNode project, IEnumerable<string> files)
    {
        var declared = new HashSet<string>(StringComparer.Ordinal);
        var imported = new HashSet<string>(project.Usings, StringComparer.Ordinal);
        foreach (var text in files)
        {
            foreach (Match m in NamespaceDeclaration().Matches(text)) declared.Add(m.Groups[1].Value);
            foreach (Match m in UsingDirective().Matches(text)) imported.Add(m.Groups[1].Value);
            foreach (var (_, name) in SourceWords.Names(text)) imported.Add(name);
        }
        return new Sources(project, declared, imported);
    }

    /// <summary>"A names B without referencing it" for every such pair.</summary>
    public static IReadOnlyList<string> Check(IReadOnlyList<Sources> all)
    {
        var owners = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var sources in all)
            foreach (var ns in sources.Declared)
                (owners.TryGetValue(ns, out var list) ? list : owners[ns] = []).Add(sources.Project.Path);

        var problems = new List<string>();
        // Tests and benchmarks stand outside the layers and may lean on whatever their subject brings along.
        foreach (var sources in all.Where(s => LayerRules.LayerOf(s.Project.Path) != LayerRules.Consumer))
        {
            var reachable = new HashSet<string>(sources.Project.References, StringComparer.Ordinal) { sources.Project.Path };
            foreach (var name in sources.Imported)
            {
                // "using static A.B.Type" names a type: the namespace is its longest declared prefix.
                var ns = name;
                while (!owners.ContainsKey(ns) && ns.Contains('.')) ns = ns[..ns.LastIndexOf('.')];
                if (!owners.TryGetValue(ns, out var declaredBy) || declaredBy.Any(reachable.Contains)) continue;
                problems.Add($"{sources.Project.Path} uses {name} from {string.Join(" or ", declaredBy)} without referencing it");
            }
        }
        return problems;
    }

    [GeneratedRegex(@"^\s*namespace\s+([A-Za-z_][\w.]*)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([A-Za-z_][\w.]*)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();
}
