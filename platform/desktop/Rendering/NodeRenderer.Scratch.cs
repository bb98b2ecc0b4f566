using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Scratch;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace AppCore.Desktop.Rendering;

/// <summary>The scratch cover: its picture with the scratched parts cut out, in a texture of its own.</summary>
internal sealed unsafe partial class NodeRenderer
{
    // What one cover draws from: its picture at the mask's size, and that picture with the mask applied.
    private sealed class CoverTexture
    {
        public Texture2D Texture;
        public byte[] Picture = [];
        public byte[] Pixels = [];
        public int Version = -1;
    }

    // Read back once per picture and size: every lobby makes a new card, and reading the atlas each time would stall.
    private readonly Dictionary<(AppCore.Platform.Resources.Sprite?, int, int), byte[]> _coverPictures = new();

    private void DrawScratchCover(ScratchCover cover, in Matrix3x2 m, float alpha)
    {
        var a = cover.DrawColor.A * alpha;
        if (a <= 0.002f || cover.Size.X <= 0 || cover.Size.Y <= 0) return;
        var surface = cover.Surface;
        if (cover.RendererData is not CoverTexture entry)
        {
            var key = (cover.Sprite, surface.MaskWidth, surface.MaskHeight);
            if (!_coverPictures.TryGetValue(key, out var picture))
            {
                picture = ReadPicture(cover, surface.MaskWidth, surface.MaskHeight);
                // The plain silver of a picture not uploaded yet is not kept: the next card reads the real one.
                if (cover.Sprite?.RendererData is TextureHandle) _coverPictures[key] = picture;
            }
            entry = new CoverTexture { Picture = picture };
            entry.Pixels = new byte[entry.Picture.Length];
            var image = Raylib.GenImageColor(surface.MaskWidth, surface.MaskHeight, new RColor(0, 0, 0, 0));
            entry.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
            cover.RendererData = entry;
            var texture = entry.Texture;
            cover.Destroyed += _ => Raylib.UnloadTexture(texture);
        }
        if (entry.Version != surface.Version)
        {
            Compose(entry, surface);
            fixed (byte* pixels = entry.Pixels) Raylib.UpdateTexture(entry.Texture, pixels);
            entry.Version = surface.Version;
        }
        var ink = new Ink(new TextureWindow(0, 0, 1, 1), Premultiplied(cover.DrawColor, a), 0);
        var (x0, y0, w, h) = cover.LocalRect;
        _quads.SetTexture(entry.Texture.Id);
        Quad(m, x0, y0, x0 + w, y0 + h, 0, 0, 1, 1, ink);
    }

    // Premultiplied pixels: every channel keeps the mask's share of the picture.
    private static void Compose(CoverTexture entry, ScratchSurface surface)
    {
        var mask = surface.Mask;
        var picture = entry.Picture;
        var pixels = entry.Pixels;
        for (var i = 0; i < mask.Length; i++)
        {
            var keep = mask[i];
            var p = i * 4;
            if (keep == 255)
            {
                pixels[p] = picture[p];
                pixels[p + 1] = picture[p + 1];
                pixels[p + 2] = picture[p + 2];
                pixels[p + 3] = picture[p + 3];
                continue;
            }
            pixels[p] = (byte)(picture[p] * keep / 255);
            pixels[p + 1] = (byte)(picture[p + 1] * keep / 255);
            pixels[p + 2] = (byte)(picture[p + 2] * keep / 255);
            pixels[p + 3] = (byte)(picture[p + 3] * keep / 255);
        }
    }

    // The cover's painted picture read back once from its atlas and scaled to the mask; a cover whose picture is not
    // uploaded is plain silver, so the card is never drawn uncovered.
    private static byte[] ReadPicture(ScratchCover cover, int width, int height)
    {
        var bytes = new byte[width * height * 4];
        if (cover.Sprite?.RendererData is TextureHandle handle)
        {
            // The mask has a pixel for each of the picture's own: read them all, not a coarse texture's half.
            _ = handle.Texture;
            handle.Refine();
            var image = Raylib.LoadImageFromTexture(handle.Texture);
            var tw = handle.Texture.Width;
            var th = handle.Texture.Height * handle.AddressedScale;
            var rect = new Rectangle(handle.U0 * tw, handle.V0 * th, (handle.U1 - handle.U0) * tw, (handle.V1 - handle.V0) * th);
            Raylib.ImageCrop(&image, rect);
            Raylib.ImageResize(&image, width, height);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImage(image);
            return bytes;
        }
        for (var i = 0; i < bytes.Length; i += 4)
        {
            bytes[i] = 178;
            bytes[i + 1] = 182;
            bytes[i + 2] = 192;
            bytes[i + 3] = 255;
        }
        return bytes;
    }
}
