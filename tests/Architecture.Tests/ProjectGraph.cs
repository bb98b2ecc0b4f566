using System.Xml.Linq;

namespace Architecture.Tests;

/// <summary>One project file: its path from the repository root, the projects it references and the packages it uses.</summary>
internal sealed record ProjectNode(string Path, IReadOnlyList<string> References, IReadOnlyList<string> Packages)
{
    /// <summary>The namespaces the project file imports into every one of its sources.</summary>
    public IReadOnlyList<string> Usings { get; init; } = [];

    /// <summary>The packages whose compile-time assets stay with this project instead of reaching those that reference it.</summary>
    public IReadOnlyList<string> CompilePrivatePackages { get; init; } = [];
}

/// <summary>The projects of the repository as their .csproj files declare them.</summary>
internal static class ProjectGraph
{
    /// <summary>The repository root: the nearest folder above the test's output that holds the solution.</summary>
    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>Every project file under the repository root, build output left out.</summary>
    public static IReadOnlyList<ProjectNode> Load(string root)
    {
        return Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories)
            .Where(path => !IsBuildOutput(Relative(root, path)))
            .Select(path => Read(root, path))
            .OrderBy(p => p.Path, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The C# sources under <paramref name="folder"/> (relative to the root), build output left out.</summary>
    public static IEnumerable<string> Sources(string root, string folder) =>
        Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
            .Select(path => Relative(root, path))
            .Where(path => !IsBuildOutput(path))
            .OrderBy(path => path, StringComparer.Ordinal);

    /// <summary>Each project with the sources that belong to it: those in its folder and not in a nested project's folder.</summary>
    public static IReadOnlyList<(ProjectNode Project, IReadOnlyList<string> Files)> SourcesByProject(string root, IReadOnlyList<ProjectNode> projects)
    {
        var folders = projects.Select(p => Folder(p.Path)).ToList();
        return projects.Select(project =>
        {
            var folder = Folder(project.Path);
            var nested = folders.Where(f => f != folder && f.StartsWith(folder, StringComparison.Ordinal)).ToList();
            IReadOnlyList<string> files = Sources(root, folder.TrimEnd('/'))
                .Where(path => !nested.Any(n => path.StartsWith(n, StringComparison.Ordinal)))
                .ToList();
            return (project, files);
        }).ToList();
    }

    /// <summary>The folder of a project file, with its trailing slash ("lobby/").</summary>
    public static string Folder(string projectPath) => projectPath[..(projectPath.LastIndexOf('/') + 1)];

    public static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    private static ProjectNode Read(string root, string path)
    {
        var document = XDocument.Load(path);
        var folder = Path.GetDirectoryName(path)!;
        var references = document.Descendants()
            .Where(e => e.Name.LocalName == "ProjectReference")
            .Select(e => (string?)e.Attribute("Include"))
            .OfType<string>()
            .Select(include => Relative(root, Path.GetFullPath(Path.Combine(folder, include.Replace('\\', '/')))))
            .ToList();
        var packages = document.Descendants()
            .Where(e => e.Name.LocalName == "PackageReference")
            .Select(e => (string?)e.Attribute("Include") ?? (string?)e.Attribute("Update"))
            .OfType<string>()
            .ToList();
        var usings = document.Descendants()
            .Where(e => e.Name.LocalName == "Using" && e.Attribute("Remove") == null)
            .Select(e => (string?)e.Attribute("Include"))
            .OfType<string>()
            .ToList();
        var compilePrivate = document.Descendants()
            .Where(e => e.Name.LocalName == "PackageReference" && KeepsCompileAssets(e))
            .Select(e => (string?)e.Attribute("Include") ?? (string?)e.Attribute("Update"))
            .OfType<string>()
            .ToList();
        return new ProjectNode(Relative(root, path), references, packages) { Usings = usings, CompilePrivatePackages = compilePrivate };
    }

    // PrivateAssets may be an attribute or a child element, a list separated by semicolons, or "all".
    private static bool KeepsCompileAssets(XElement reference)
    {
        var element = reference.Elements().FirstOrDefault(e => e.Name.LocalName == "PrivateAssets");
        var value = (string?)reference.Attribute("PrivateAssets") ?? (element is null ? "" : element.Value);
        return value.Split(';', StringSplitOptions.TrimEntries).Any(a => a.Equals("compile", StringComparison.OrdinalIgnoreCase) || a.Equals("all", StringComparison.OrdinalIgnoreCase));
    }

    public static bool IsBuildOutput(string relative) =>
        relative.Split('/').Any(part => part is "bin" or "obj" || part.StartsWith('.'));

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "KestrelHoldem.slnx"))) return folder.FullName;
        throw new InvalidOperationException("No KestrelHoldem.slnx above " + AppContext.BaseDirectory);
    }
}
