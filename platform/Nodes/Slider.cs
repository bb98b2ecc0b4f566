using System.Numerics;
using AppCore.Platform.Input;
using AppCore.Platform.Resources;

namespace AppCore.Platform.Nodes;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    /// <summary>From the left end to the right.</summary>
    LeftToRight,
    /// <summary>From the bottom end to the top.</summary>
    BottomToTop,
}

/// <summary>
/// A value slider: a track, a fill that grows with the value and a handle. Pressing or dragging on it sets the value
/// from the pointer's place along the track. Every change of <see cref="Value"/> raises <see cref="ValueChanged"/>
/// unless made with <see cref="SetValueWithoutNotify"/>.
/// </summary>
public class Slider : Node
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>Makes a slider of <paramref name="size"/> from a track, a fill and a handle picture.</summary>
    public Slider(Vector2 size, Sprite? track = null, Sprite? fill = null, Sprite? handle = null,
                  SliderDirection direction = SliderDirection.LeftToRight, string name = "") : base(name)
    {
        Size = size;
        Direction = direction;
        Track = AddChild(new Image(track, "Track") { Size = size, RaycastTarget = false, Type = ImageType.Sliced });
        Fill = AddChild(new Image(fill, "Fill")
        {
            Size = size,
            RaycastTarget = false,
            FillMethod = direction == SliderDirection.LeftToRight ? FillMethod.Horizontal : FillMethod.Vertical,
        });
        Handle = AddChild(new Image(handle, "Handle") { RaycastTarget = false });
        if (handle == null) Handle.Size = new Vector2(Math.Min(size.X, size.Y) * 1.4f);
        UpdateVisuals();
    }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The track image.</summary>
    public Image Track { get; }

    /// <summary>The fill image, filled to the value's share of the range.</summary>
    public Image Fill { get; }

    /// <summary>The handle image, placed at the value.</summary>
    public Image Handle { get; }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; }

    /// <summary>Whether the pointer can change the value.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The lowest value.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValueWithoutNotify(_value);
        }
    }

    /// <summary>The highest value.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValueWithoutNotify(_value);
        }
    }

    /// <summary>The value, kept inside the range; setting a new value raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var old = _value;
            SetValueWithoutNotify(value);
            if (_value != old) ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>The value's share of the range, from 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        var low = Math.Min(_min, _max);
        var high = Math.Max(_min, _max);
        var clamped = Math.Clamp(float.IsNaN(value) ? low : value, low, high);
        if (WholeNumbers) clamped = MathF.Round(clamped);
        _value = clamped;
        UpdateVisuals();
    }

    /// <inheritdoc />
    protected internal override bool CatchesPointer => true;

    /// <inheritdoc />
    protected internal override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    /// <inheritdoc />
    protected internal override void OnPointerDrag(PointerEvent e)
    {
        base.OnPointerDrag(e);
        SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 worldPoint)
    {
        if (!Interactable) return;
        var local = WorldToLocal(worldPoint);
        var (x, y, width, height) = LocalRect;
        NormalizedValue = Direction == SliderDirection.LeftToRight
            ? (width > 0 ? (local.X - x) / width : 0)
            : (height > 0 ? (local.Y - y) / height : 0);
    }

    private void UpdateVisuals()
    {
        var share = NormalizedValue;
        Fill.FillAmount = share;
        var (x, y, width, height) = LocalRect;
        var centre = new Vector2(x + width / 2, y + height / 2);
        Track.Position = centre;
        Fill.Position = centre;
        Handle.Position = Direction == SliderDirection.LeftToRight
            ? new Vector2(x + share * width, y + height / 2)
            : new Vector2(x + width / 2, y + share * height);
    }
}
