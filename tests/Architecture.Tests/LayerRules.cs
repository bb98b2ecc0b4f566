namespace Architecture.Tests;

/// <summary>
/// The order the game's projects are layered in, and what a project may reference. Higher layers may reference lower
/// ones, never the other way round and never sideways:
/// app > table > lobby > bonus > shell > backend > profile > bots > engine > handeval > platform.
/// Beside the order stand three kinds of project: the window (platform/desktop), which builds on the platform alone
/// and which only the app composes, so that the game itself runs headless; the reference server, which knows nothing
/// of the game (the client and the server agree on the wire format, not on shared types) and which only the app
/// embeds; and the tests and benchmarks, which may use anything and which nothing uses.
/// </summary>
internal static class LayerRules
{
    /// <summary>The ordered layers, highest first, each with the folder its projects live in.</summary>
    public static readonly IReadOnlyList<(string Layer, string Folder)> Order =
    [
        ("app", "app/"),
        ("table", "table/"),
        ("lobby", "lobby/"),
        ("bonus", "bonus/"),
        ("shell", "shell/"),
        ("backend", "backend/"),
        ("profile", "profile/"),
        ("bots", "bots/"),
        ("engine", "engine/"),
        ("handeval", "handeval/"),
        ("platform", "platform/"),
    ];

    public const string Desktop = "platform/desktop";
    public const string Server = "server";
    public const string Consumer = "tests or benchmarks";

    /// <summary>The tests of the window, which read the screen and the glyphs through raylib as the window does.</summary>
    public const string WindowTests = "tests/Desktop.Tests/";

    /// <summary>The layer a project file belongs to by its folder, or none for a project the rules do not place.</summary>
    public static string? LayerOf(string projectPath)
    {
        if (projectPath.StartsWith("platform/desktop/", StringComparison.Ordinal)) return Desktop;
        if (projectPath.StartsWith("server/", StringComparison.Ordinal)) return Server;
        if (projectPath.StartsWith("tests/", StringComparison.Ordinal) || projectPath.StartsWith("bench/", StringComparison.Ordinal)) return Consumer;
        foreach (var (layer, folder) in Order)
            if (projectPath.StartsWith(folder, StringComparison.Ordinal)) return layer;
        return null;
    }

    /// <summary>Every broken rule of <paramref name="projects"/>, one line each; empty when the graph keeps them all.</summary>
    public static IReadOnlyList<string> Check(IReadOnlyList<ProjectNode> projects)
    {
        var problems = new List<string>();
        foreach (var project in projects)
        {
            var from = LayerOf(project.Path);
            if (from == null)
            {
                problems.Add($"{project.Path} lives in no known layer: give its folder a place in the order");
                continue;
            }
            foreach (var target in project.References)
            {
                var to = LayerOf(target);
                if (to == null) problems.Add($"{project.Path} references {target}, which lives in no known layer");
                else if (WhyNot(from, to) is { } why) problems.Add($"{project.Path} ({from}) references {target} ({to}): {why}");
            }
            foreach (var package in project.Packages)
                if (IsRaylib(package) && from != Desktop && !project.Path.StartsWith(WindowTests, StringComparison.Ordinal))
                    problems.Add($"{project.Path} uses the package {package}: raylib belongs to platform/desktop alone");
        }
        return problems;
    }

    /// <summary>Whether a package name is one of raylib's bindings.</summary>
    public static bool IsRaylib(string package) => package.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase);

    private static string? WhyNot(string from, string to)
    {
        if (to == Consumer) return "nothing may depend on tests or benchmarks";
        if (from == Consumer) return null;
        if (from == Server) return "the server knows nothing of the game";
        if (to == Server) return from == "app" ? null : "only the app embeds the server";
        if (from == Desktop) return to == "platform" ? null : "the window builds on the platform alone";
        if (to == Desktop) return from == "app" ? null : "only the app composes the window; the game runs headless";
        var fromRank = Rank(from);
        var toRank = Rank(to);
        if (fromRank == toRank) return "a layer does not reference its own kind sideways";
        return fromRank < toRank ? null : "a lower layer may not reference a higher one";
    }

    // Index in the order: smaller is higher.
    private static int Rank(string layer)
    {
        for (var i = 0; i < Order.Count; i++)
            if (Order[i].Layer == layer) return i;
        throw new ArgumentException("Not an ordered layer: " + layer);
    }
}
