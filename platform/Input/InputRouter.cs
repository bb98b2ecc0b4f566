using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;

namespace AppCore.Platform.Input;

/// <summary>
/// The pointer-event dispatcher: turns pointer and keyboard input into node events. The pointer goes to the
/// front-most node under it that catches the pointer, then to the nearest of that node and its ancestors that handles
/// pointer events. A click is a press and a release on the same handler. Keys go to the focused input field first,
/// then to <see cref="KeyPressed"/>. The host feeds real input; tests call the same operations.
/// </summary>
public sealed class InputRouter
{
    private readonly Stage _stage;
    private readonly DrawList _drawList = new();
    private DrawList? _shown;

    internal InputRouter(Stage stage) => _stage = stage;

    /// <summary>Raised for every key that no focused input field used.</summary>
    public event Action<Key>? KeyPressed;

    /// <summary>The pointer in stage space.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer is pressed.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>The handler under the pointer, or none.</summary>
    public Node? Hovered { get; private set; }

    /// <summary>The handler the current press started on, or none.</summary>
    public Node? Pressed { get; private set; }

    /// <summary>The node that has the keyboard, or none.</summary>
    public Node? Focused { get; private set; }

    /// <summary>The front-most handler at <paramref name="position"/>, or none (also when something blocks it).</summary>
    public Node? HandlerAt(Vector2 position)
    {
        var list = _shown;
        if (list is null)
        {
            _drawList.Build(_stage.Root);
            list = _drawList;
        }
        for (var node = list.HitTest(position); node != null; node = node.Parent)
            if (node.CatchesPointer) return node;
        return null;
    }

    /// <summary>
    /// Lends the list the window was just drawn from, which is the tree exactly until some handler runs: the host's
    /// input comes between a frame's drawing and the next frame's update, so hit-testing it spares collecting the
    /// whole tree a second time each frame. The first handler this router calls gives it back, and the host takes it
    /// back (null) when its input is done.
    /// </summary>
    public void LendShownList(DrawList? shown) => _shown = shown;

    // Every call into a handler may change the tree, so the lent list is no longer what is there.
    private void Dispatching() => _shown = null;

    /// <summary>Moves the pointer; the host calls it every frame so that hover follows nodes that move.</summary>
    public void MovePointer(Vector2 position)
    {
        var delta = position - PointerPosition;
        PointerPosition = position;
        UpdateHover(HandlerAt(position));
        if (IsPointerDown && Pressed is { IsDestroyed: false } pressed && delta != Vector2.Zero)
        {
            Dispatching();
            pressed.OnPointerDrag(new PointerEvent(position, delta, pressed));
        }
    }

    /// <summary>Starts a press at <paramref name="position"/>.</summary>
    public void PressPointer(Vector2 position)
    {
        MovePointer(position);
        if (IsPointerDown) return;
        IsPointerDown = true;
        Dispatching();
        Pressed = Hovered;
        Focus(Pressed as IFocusable is not null ? Pressed : null);
        Pressed?.OnPointerDown(new PointerEvent(position, Vector2.Zero, Pressed));
    }

    /// <summary>Ends the press at <paramref name="position"/>; a release on the handler the press started on clicks it.</summary>
    public void ReleasePointer(Vector2 position)
    {
        MovePointer(position);
        if (!IsPointerDown) return;
        IsPointerDown = false;
        var pressed = Pressed;
        Pressed = null;
        if (pressed == null || pressed.IsDestroyed) return;
        Dispatching();
        pressed.OnPointerUp(new PointerEvent(position, Vector2.Zero, pressed));
        if (Hovered == pressed && pressed.ActiveInHierarchy)
            pressed.OnPointerClick(new PointerEvent(position, Vector2.Zero, pressed));
    }

    /// <summary>Presses and releases at <paramref name="position"/>, as a tap does.</summary>
    public void Click(Vector2 position)
    {
        PressPointer(position);
        ReleasePointer(position);
    }

    /// <summary>
    /// Taps the centre of <paramref name="node"/>'s rectangle. Whatever lies in front of it there gets the tap, as it
    /// would on screen; returns whether the tap reached the node or one of its ancestors.
    /// </summary>
    public bool Click(Node node)
    {
        var (x, y, width, height) = node.LocalRect;
        var point = node.LocalToWorld(new Vector2(x + width / 2, y + height / 2));
        var handler = HandlerAt(point);
        Click(point);
        return handler != null && (handler == node || node.IsDescendantOf(handler));
    }

    /// <summary>Gives the keyboard to <paramref name="node"/> (an input field), or takes it away with none.</summary>
    public void Focus(Node? node)
    {
        if (node == Focused) return;
        Dispatching();
        var old = Focused as IFocusable;
        Focused = node is IFocusable ? node : null;
        old?.OnBlur();
        (Focused as IFocusable)?.OnFocus();
    }

    /// <summary>A key press; the focused input field may use it, otherwise <see cref="KeyPressed"/> is raised.</summary>
    public void PressKey(Key key, bool control = false)
    {
        Dispatching();
        if (Focused is IFocusable focused && Focused.IsEnabled && focused.HandleKey(key, control)) return;
        KeyPressed?.Invoke(key);
    }

    /// <summary>Raised with a typed character that no input field took, so letters can serve as shortcuts.</summary>
    public event Action<int>? CharacterTyped;

    /// <summary>Raised when the mouse wheel turns: positive away from the player, in notches.</summary>
    public event Action<float>? Scrolled;

    /// <summary>Typed text, one code point; it goes to the focused input field, or else to <see cref="CharacterTyped"/>.</summary>
    public void TypeCharacter(int codePoint)
    {
        Dispatching();
        if (Focused is IFocusable focused && Focused.IsEnabled)
        {
            focused.HandleText(codePoint);
            return;
        }
        CharacterTyped?.Invoke(codePoint);
    }

    /// <summary>A turn of the mouse wheel by <paramref name="notches"/>.</summary>
    public void Scroll(float notches)
    {
        if (notches == 0) return;
        Dispatching();
        Scrolled?.Invoke(notches);
    }

    /// <summary>Types every character of <paramref name="text"/>.</summary>
    public void TypeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var codePoint = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            TypeCharacter(codePoint);
        }
    }

    internal void Forget(Node node)
    {
        if (Hovered == node) Hovered = null;
        if (Pressed == node) Pressed = null;
        if (Focused == node) Focused = null;
    }

    private void UpdateHover(Node? handler)
    {
        if (handler == Hovered) return;
        Dispatching();
        var old = Hovered;
        Hovered = handler;
        if (old is { IsDestroyed: false }) old.OnPointerExit(new PointerEvent(PointerPosition, Vector2.Zero, old));
        handler?.OnPointerEnter(new PointerEvent(PointerPosition, Vector2.Zero, handler));
    }
}
