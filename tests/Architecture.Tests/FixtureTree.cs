namespace Architecture.Tests;

/// <summary>
/// A repository of a few small projects written to a temporary folder, laid out and layered as the game is, that keeps
/// every rule; a test breaks one rule in it by writing one file over.
/// </summary>
internal sealed class FixtureTree : IDisposable
{
    public FixtureTree()
    {
        Root = Directory.CreateTempSubdirectory("kestrel-architecture-").FullName;
        foreach (var (path, text) in Files) Write(path, text);
    }

    public string Root { get; }

    /// <summary>The fixture's files, each as it stands when every rule is kept.</summary>
    public static readonly IReadOnlyDictionary<string, string> Files = new Dictionary<string, string>
    {
        ["Directory.Build.props"] = Props("<DisableTransitiveProjectReferences>true</DisableTransitiveProjectReferences>"),
        ["platform/AppCore.Platform.csproj"] = Project(),
        ["platform/Nodes/Node.cs"] = "namespace AppCore.Platform.Nodes;\n\npublic class Node\n{\n    public int Layer;\n}\n",
        ["platform/desktop/AppCore.Desktop.csproj"] = Project(["../AppCore.Platform.csproj"], """<PackageReference Include="Raylib-cs" Version="7.0.2" PrivateAssets="compile" />"""),
        ["platform/desktop/Window.cs"] = "using Raylib_cs;\n\nnamespace AppCore.Desktop;\n\npublic static class Window\n{\n    public static void Open() => Raylib.InitWindow(1280, 720, \"game\");\n}\n",
        ["handeval/showdown/Kestrel.HandEvaluator.csproj"] = Project(),
        ["handeval/showdown/PlayingCard.cs"] = "namespace Kestrel.HandEvaluator;\n\npublic sealed record PlayingCard(int Rank, int Suit);\n",
        ["engine/AppCore.Engine.csproj"] = Project(["../platform/AppCore.Platform.csproj", "../handeval/showdown/Kestrel.HandEvaluator.csproj"]),
        ["engine/Card.cs"] = "using Kestrel.HandEvaluator;\n\nnamespace AppCore.Engine;\n\npublic sealed record Card(PlayingCard Face);\n",
        ["lobby/AppCore.Lobby.csproj"] = Project(["../platform/AppCore.Platform.csproj", "../engine/AppCore.Engine.csproj"]),
        // Comments and strings may mention anything: only what the code names counts.
        ["lobby/LobbyScene.cs"] = """
            using AppCore.Engine;

            namespace AppCore.Lobby;

            // The window draws this with Raylib_cs; the cards were Kestrel.HandEvaluator.PlayingCard faces.
            public sealed class LobbyScene
            {
                public string Title => "Raylib_cs and Kestrel.HandEvaluator.PlayingCard";
                public Card? Shown;
            }

            """,
        ["app/App.csproj"] = Project(["../lobby/AppCore.Lobby.csproj", "../platform/desktop/AppCore.Desktop.csproj", "../platform/AppCore.Platform.csproj"]),
        ["app/Program.cs"] = "namespace AppCore.App;\n\npublic static class Program\n{\n    public static void Main() => AppCore.Desktop.Window.Open();\n}\n",
        ["tests/Desktop.Tests/Desktop.Tests.csproj"] = Project(["../../platform/desktop/AppCore.Desktop.csproj"], """<PackageReference Include="Raylib-cs" Version="7.0.2" />"""),
        ["tests/Desktop.Tests/WindowTests.cs"] = "using Raylib_cs;\n\nnamespace Desktop.Tests;\n\npublic class WindowTests\n{\n    public bool Ready => Raylib.IsWindowReady();\n}\n",
    };

    public static string Project(string[]? references = null, string items = "") =>
        "<Project Sdk=\"Microsoft.NET.Sdk\">\n  <ItemGroup>\n"
        + string.Concat((references ?? []).Select(r => $"    <ProjectReference Include=\"{r}\" />\n"))
        + (items.Length > 0 ? "    " + items + "\n" : "")
        + "  </ItemGroup>\n</Project>\n";

    public static string Props(string properties) => $"<Project>\n  <PropertyGroup>\n    {properties}\n  </PropertyGroup>\n</Project>\n";

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> (from the fixture's root), over what was there.</summary>
    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
