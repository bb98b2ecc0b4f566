using System.Reflection;

namespace Kestrel.Server;

/// <summary>
/// The version the server was built as, with the commit when it was built from git: "0.9.0 (commit 85639ea990a3)".
/// The game and the server take it from the same line of the build.
/// </summary>
public static class ServerVersion
{
    /// <summary>The version as the health probe and "--version" give it.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var informational = typeof(ServerVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = informational.IndexOf('+');
        if (plus < 0 || plus == informational.Length - 1 || !informational[(plus + 1)..].All(Uri.IsHexDigit)) return informational;
        var commit = informational[(plus + 1)..];
        return $"{informational[..plus]} (commit {commit[..Math.Min(12, commit.Length)]})";
    }
}
