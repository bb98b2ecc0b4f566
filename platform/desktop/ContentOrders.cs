using System.Numerics;
using AppCore.Desktop.Art;
using AppCore.Desktop.Sound;

namespace AppCore.Desktop;

/// <summary>
/// A picture the window paints at start-up and registers under <paramref name="Path"/>: its size in design units, the
/// pixels per unit it is painted at, its border in pixels for sliced drawing, and the painter that makes it. Pictures
/// of one <paramref name="Sheet"/> are drawn together or not at all (one look of the deck): they share a texture of
/// their own that goes up only while a screen draws them, instead of the atlas that is always up.
/// </summary>
public sealed record PictureOrder(string Path, Vector2 Size, float PixelsPerUnit, Vector4 Border, Painting Painting, string? Sheet = null);

/// <summary>A sound the window synthesises at start-up and registers under <paramref name="Name"/>.</summary>
public sealed record SoundOrder(string Name, Synthesis Synthesis);
