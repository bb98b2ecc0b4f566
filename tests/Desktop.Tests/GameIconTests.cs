using Raylib_cs;

namespace AppCore.Desktop.Tests;

/// <summary>The icon files of the desktop entry, read back through raylib's own PNG reader.</summary>
public sealed class GameIconTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-icon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_icon_is_a_square_png_with_clear_corners_and_the_felt_and_card_inside(int size)
    {
        var path = Path.Combine(_folder, $"icon{size}.png");
        GameIcon.WritePng(size, path);

        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((size, size), (image.Width, image.Height));
            // The tile's rounded corner leaves the very corner see-through, so the desktop shows its own background.
            Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
            Assert.Equal(0, Raylib.GetImageColor(image, size - 1, size - 1).A);
            // The felt near the top right is opaque green, straight colour (not darkened by its alpha).
            var felt = Raylib.GetImageColor(image, size * 7 / 8, size / 5);
            Assert.Equal(255, felt.A);
            Assert.True(felt.G > felt.R + 40 && felt.G > felt.B + 20, $"felt {felt.R},{felt.G},{felt.B}");
            // The card's face, left of the spade, is near white.
            var card = Raylib.GetImageColor(image, size * 27 / 100, size * 30 / 100);
            Assert.True(card is { R: > 200, G: > 200, B: > 200, A: 255 }, $"card {card.R},{card.G},{card.B},{card.A}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_size_no_icon_theme_uses_is_refused_before_a_file_is_written()
    {
        var path = Path.Combine(_folder, "tiny.png");

        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.WritePng(8, path));
        Assert.False(File.Exists(path));
    }
}
