using AppCore.Desktop;

namespace AppCore.App;

/// <summary>
/// "paint-icons DIR", left out of the help since only the packaging script needs it: paints the game's icon at every
/// size of <see cref="GameIcon.Sizes"/> into DIR as an icon theme lays them out (DIR/48x48/apps/kestrel-holdem.png).
/// It runs on the CPU, without a display.
/// </summary>
internal static class IconCommand
{
    /// <summary>The icon's name in the theme, which the desktop entry's Icon= names.</summary>
    public const string IconName = "kestrel-holdem";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            errors.WriteLine("paint-icons takes the folder to paint the icons into.");
            errors.WriteLine("usage: kestrel-holdem paint-icons DIR");
            return 2;
        }
        try
        {
            foreach (var size in GameIcon.Sizes)
            {
                var folder = Path.Combine(args[0], $"{size}x{size}", "apps");
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, IconName + ".png");
                GameIcon.WritePng(size, path);
                output.WriteLine(path);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot write the icons into {args[0]}: {e.Message}");
            return 1;
        }
    }
}
