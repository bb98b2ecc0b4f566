using System.Numerics;
using AppCore.Platform.Input;
using AppCore.Platform.Resources;
using AppCore.Platform.Scratch;

namespace AppCore.Platform.Nodes;

/// <summary>
/// The scratch-off cover of a scratch card: a picture over the prize that the pointer erases with a round brush while
/// it is held down and dragged across. The window draws the cover with the erased parts cut out of it
/// (<see cref="Surface"/>'s mask); completion and reset come from the surface.
/// </summary>
public sealed class ScratchCover : Image
{
    private Vector2? _last;

    /// <summary>Makes a cover of <paramref name="size"/> showing <paramref name="sprite"/>.</summary>
    public ScratchCover(Sprite? sprite, Vector2 size, float brushRadius = 30f, float threshold = 0.6f, string name = "ScratchCover") : base(sprite, name)
    {
        Size = size;
        RaycastTarget = true;
        // The mask matches the cover picture's pixels, so the scratched edge is as sharp as the picture.
        Surface = new ScratchSurface(size, brushRadius, threshold, unitsPerMaskPixel: sprite is { PixelsPerUnit: > 0 } ? 1f / sprite.PixelsPerUnit : 1f);
        PointerPressed += OnPressed;
        PointerDragged += OnDragged;
        PointerReleased += _ => _last = null;
    }

    /// <summary>What has been erased and the measure of it.</summary>
    public ScratchSurface Surface { get; }

    /// <summary>Raised once, with the erased share, when enough of the cover is erased.</summary>
    public event Action<float>? Completed
    {
        add => Surface.Completed += value;
        remove => Surface.Completed -= value;
    }

    /// <summary>A fresh cover, nothing erased.</summary>
    public void ResetCover()
    {
        _last = null;
        Surface.Reset();
    }

    private void OnPressed(PointerEvent e)
    {
        var point = ToSurface(e.Position);
        _last = point;
        Surface.Dab(point);
    }

    private void OnDragged(PointerEvent e)
    {
        var point = ToSurface(e.Position);
        Surface.Stroke(_last ?? point, point);
        _last = point;
    }

    // Stage space to the cover's own: design units from its bottom-left corner.
    private Vector2 ToSurface(Vector2 stagePoint)
    {
        var local = WorldToLocal(stagePoint);
        return local + Pivot * Size;
    }
}
