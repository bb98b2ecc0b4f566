using System.Xml.Linq;

namespace Architecture.Tests;

/// <summary>
/// The build keeps transitive project references off everywhere, so that a project compiles only against the projects
/// it names and the compiler, not only this test, refuses an arrow the layering forbids.
/// </summary>
internal static class BuildSettings
{
    public const string Setting = "DisableTransitiveProjectReferences";

    /// <summary>Every project or props file under <paramref name="root"/> that leaves the setting off, one line each.</summary>
    public static IReadOnlyList<string> Check(string root)
    {
        var problems = new List<string>();
        var rootProps = Path.Combine(root, "Directory.Build.props");
        if (!File.Exists(rootProps) || !Values(rootProps).Contains("true", StringComparer.OrdinalIgnoreCase))
            problems.Add($"Directory.Build.props does not set {Setting} to true: a project could compile against what its references bring along");

        var files = Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories)
            .Where(path => path.EndsWith(".csproj", StringComparison.Ordinal) || path.EndsWith(".props", StringComparison.Ordinal) || path.EndsWith(".targets", StringComparison.Ordinal))
            .Select(path => ProjectGraph.Relative(root, path))
            .Where(path => !ProjectGraph.IsBuildOutput(path))
            .OrderBy(path => path, StringComparer.Ordinal);
        foreach (var path in files)
            if (Values(Path.Combine(root, path)).Any(v => !v.Equals("true", StringComparison.OrdinalIgnoreCase)))
                problems.Add($"{path} turns {Setting} off: its projects would compile against what their references bring along");
        return problems;
    }

    private static IEnumerable<string> Values(string path) =>
        XDocument.Load(path).Descendants().Where(e => e.Name.LocalName == Setting).Select(e => e.Value.Trim()).ToList();
}
