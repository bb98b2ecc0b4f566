using System.Reflection;
using System.Text;

namespace MaskRank;

/// <summary>
/// The text of a table shipped as comma-separated lines: the "#" lines say how it was made, the first other line
/// names the columns, and each line after it is one row. Every table the game ships is written and read this way.
/// </summary>
public sealed class ShippedTable
{
    private ShippedTable(IReadOnlyList<string> method, IReadOnlyList<string> rows)
    {
        Method = method;
        Rows = rows;
    }

    /// <summary>Gets the lines saying how the table was made, without their "#".</summary>
    public IReadOnlyList<string> Method { get; }

    /// <summary>Gets the rows after the line naming the columns, trimmed, with empty lines left out.</summary>
    public IReadOnlyList<string> Rows { get; }

    /// <summary>Reads the text of a resource shipped inside <paramref name="assembly"/>.</summary>
    /// <param name="assembly">The assembly the resource is shipped in.</param>
    /// <param name="name">The resource's name.</param>
    /// <returns>The resource's text.</returns>
    /// <exception cref="InvalidDataException">The resource is missing.</exception>
    public static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new InvalidDataException($"The resource {name} is missing.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Splits a table's text into the lines saying how it was made and its rows.</summary>
    /// <param name="text">The table's text.</param>
    /// <returns>The table's lines.</returns>
    public static ShippedTable Parse(string text)
    {
        var method = new List<string>();
        var rows = new List<string>();
        bool header = false;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith('#'))
            {
                method.Add(line.TrimStart('#').Trim());
                continue;
            }

            if (!header)
            {
                header = true;
                continue;
            }

            rows.Add(line);
        }

        return new ShippedTable(method, rows);
    }
}
