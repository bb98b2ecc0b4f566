using System.Numerics;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Platform;
using AppCore.Platform.Input;
using AppCore.Platform.Rendering;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>Hands the window's keys, characters, pointer and wheel of one frame to the stage's input.</summary>
internal static class WindowInput
{
    /// <summary>
    /// Reads one frame's input into <paramref name="stage"/>, pointer positions turned from the window's letterbox
    /// (<paramref name="offset"/>, <paramref name="zoom"/>) into the stage's units. The window's own events are used
    /// when there are any, raylib's once-a-frame state otherwise; <paramref name="shown"/> is what the last frame drew.
    /// </summary>
    public static void Read(Stage stage, Vector2 offset, float zoom, WindowEvents? events, DrawList? shown)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        var (paused, focused) = (stage.App.IsPaused, stage.App.HasFocus);
        stage.App.NotifyPause(Raylib.IsWindowMinimized());
        stage.App.NotifyFocus(Raylib.IsWindowFocused());
        // The pointer is tested against what the last frame drew for as long as that is what is there: no game code
        // has run since, unless the pause or the focus just changed.
        if (paused == stage.App.IsPaused && focused == stage.App.HasFocus) stage.Input.LendShownList(shown);

        var input = stage.Input;
        // Raylib adds up the wheel's turns of the whole frame, so sampling it once loses none.
        input.Scroll(Raylib.GetMouseWheelMove());
        if (events != null)
        {
            ReadEvents(stage, offset, zoom, events);
            return;
        }
        ReadSampled(stage, offset, zoom);
    }

    // Every event of the frame in the order it came, the pointer ones where the pointer then was; a frame with a
    // press and its release is a click like any other.
    private static void ReadEvents(Stage stage, Vector2 offset, float zoom, WindowEvents events)
    {
        var input = stage.Input;
        while (events.TryTake(out var next))
        {
            switch (next.Kind)
            {
                case WindowEvents.Kind.Press when zoom > 0:
                    input.PressPointer(NodeRenderer.ScreenToStage(stage.DesignSize, offset, zoom, next.Pointer));
                    break;
                case WindowEvents.Kind.Release when zoom > 0:
                    input.ReleasePointer(NodeRenderer.ScreenToStage(stage.DesignSize, offset, zoom, next.Pointer));
                    break;
                case WindowEvents.Kind.Key:
                    if (!next.Repeat || Repeats((KeyboardKey)next.Code)) PressKey(input, (KeyboardKey)next.Code, next.Control);
                    break;
                case WindowEvents.Kind.Character:
                    input.TypeCharacter(next.Code);
                    break;
            }
        }
        if (zoom > 0) input.MovePointer(NodeRenderer.ScreenToStage(stage.DesignSize, offset, zoom, Raylib.GetMousePosition()));
    }

    // Without the window's events, raylib's state sampled once a frame: keys and characters are queued there too,
    // only a press and release of a button within one frame go unseen.
    private static void ReadSampled(Stage stage, Vector2 offset, float zoom)
    {
        var input = stage.Input;
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) PressKey(input, (KeyboardKey)key, control);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressKey(Key.Backspace, control);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (!control) input.TypeCharacter(c);

        // A minimised window has no area to point into.
        if (zoom <= 0) return;
        var point = NodeRenderer.ScreenToStage(stage.DesignSize, offset, zoom, Raylib.GetMousePosition());
        input.MovePointer(point);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(point);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(point);
    }

    // Keys that edit text go on while held, as they do in every text box.
    private static bool Repeats(KeyboardKey key) => key is KeyboardKey.Backspace or KeyboardKey.Delete or KeyboardKey.Left or KeyboardKey.Right;

    private static void PressKey(InputRouter input, KeyboardKey key, bool control)
    {
        if (Map(key) is not { } mapped) return;
        if (mapped == Key.V && control)
        {
            Paste(input);
            return;
        }
        input.PressKey(mapped, control);
    }

    private static void Paste(InputRouter input)
    {
        var text = Raylib.GetClipboardText_();
        if (string.IsNullOrEmpty(text)) return;
        input.TypeText(text.Replace("\r", "").Replace("\n", " "));
    }

    private static Key? Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.V => Key.V,
        _ => null,
    };
}
