namespace Architecture.Tests;

/// <summary>Every rule of the layering, run over a repository tree: the real one, or a small one a test writes.</summary>
internal static class ArchitectureRules
{
    /// <summary>Every broken rule under <paramref name="root"/>, one line each; empty when the tree keeps them all.</summary>
    public static IReadOnlyList<string> Check(string root)
    {
        var projects = ProjectGraph.Load(root);
        return
        [
            .. LayerRules.Check(projects),
            .. NamespaceUse.Check(NamespaceUse.Read(root, projects)),
            .. RaylibUse.Check(root, projects),
            .. PlatformWords(root),
            .. BuildSettings.Check(root),
        ];
    }

    /// <summary>The game words in the platform's core (platform/ without the window), as "path:line: word".</summary>
    public static IReadOnlyList<string> PlatformWords(string root) =>
        ProjectGraph.Sources(root, "platform")
            .Where(p => !p.StartsWith("platform/desktop/", StringComparison.Ordinal))
            .SelectMany(path => SourceWords.GameWordsIn(File.ReadAllText(Path.Combine(root, path))).Select(hit => path + ":" + hit))
            .ToList();
}
