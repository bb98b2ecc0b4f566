using System.Reflection;

namespace AppCore.Platform.App;

/// <summary>
/// The version a build was made as, and the commit it was built from when it was built from a git checkout: what
/// `--version`, the log's first line and the settings show, so a player's report names the build he plays.
/// </summary>
public sealed record BuildVersion(string Number, string? Commit)
{
    /// <summary>As many characters of the commit as a person reads out; still unique in any real history.</summary>
    public const int CommitLength = 12;

    /// <summary>The version the build stamped on <paramref name="assembly"/>.</summary>
    public static BuildVersion Of(Assembly assembly) =>
        Parse(assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
              ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    /// <summary>Reads an informational version such as "0.9.0+85639ea990a3…", the commit after the '+'.</summary>
    public static BuildVersion Parse(string informational)
    {
        var plus = informational.IndexOf('+');
        if (plus < 0) return new BuildVersion(informational, null);
        var commit = informational[(plus + 1)..];
        // Only a commit id is shown as one; any other build metadata stays part of the number.
        if (commit.Length == 0 || !commit.All(Uri.IsHexDigit)) return new BuildVersion(informational, null);
        return new BuildVersion(informational[..plus], commit.Length > CommitLength ? commit[..CommitLength] : commit);
    }

    /// <summary>"0.9.0 (commit 85639ea990a3)", or the number alone for a build made outside git.</summary>
    public override string ToString() => Commit is null ? Number : $"{Number} (commit {Commit})";
}
