// Reads the test results .ci/run asked every test project for and prints, after the whole log, the name of each test
// that failed with its message, stack and output, so a failure is found without scrolling through every project's lines.
using System.Xml.Linq;

if (args.Length != 1 || !Directory.Exists(args[0]))
{
    Console.WriteLine("No test results were written: the build failed before any test ran (see above).");
    return;
}

XNamespace ns = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";
var files = Directory.GetFiles(args[0], "*.trx").OrderBy(f => f, StringComparer.Ordinal).ToList();
var failed = 0;
var total = 0;
foreach (var file in files)
{
    foreach (var result in XDocument.Load(file).Descendants(ns + "UnitTestResult"))
    {
        total++;
        if ((string?)result.Attribute("outcome") != "Failed") continue;
        failed++;
        var output = result.Element(ns + "Output");
        var error = output?.Element(ns + "ErrorInfo");
        Console.WriteLine();
        Console.WriteLine($"FAILED {Path.GetFileNameWithoutExtension(file)}: {(string?)result.Attribute("testName")}");
        foreach (var part in new[] { error?.Element(ns + "Message"), error?.Element(ns + "StackTrace"), output?.Element(ns + "StdOut") })
            if (part is { Value.Length: > 0 }) Console.WriteLine(Indent(part.Value));
    }
}

Console.WriteLine();
Console.WriteLine(failed == 0
    ? $"All {total} tests in {files.Count} projects passed or were skipped."
    : $"{failed} of {total} tests failed, in {files.Count} projects; each is listed above with what it said.");

static string Indent(string text) => string.Join('\n', text.TrimEnd().Split('\n').Select(line => "    " + line.TrimEnd('\r')));
