using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AppCore.Platform.Logging;
using Raylib_cs;

namespace AppCore.Desktop.Native;

/// <summary>
/// The window's button presses and releases, key presses and typed characters as the windowing layer reports them,
/// one by one and in order. raylib samples the mouse buttons once a frame, so a press and its release that arrive
/// between two frames (a touchpad tap, a remote desktop, a scripted click) leave no trace there; here they are two
/// events, each with the pointer where it was.
/// </summary>
/// <remarks>
/// raylib links GLFW in statically and exports none of it, but the library that Raylib-cs ships keeps its full
/// symbol table. The hook finds GLFW's callback setters there, checks the table against the loaded library through
/// an exported function, installs its own callbacks and chains each to the one raylib had set, so raylib's own state
/// stays as it was. Where any of that is missing (another build of raylib, another system) the host samples as before.
/// </remarks>
internal sealed unsafe partial class WindowEvents : IDisposable
{
    /// <summary>What one event is.</summary>
    public enum Kind
    {
        /// <summary>The left button went down.</summary>
        Press,
        /// <summary>The left button came up.</summary>
        Release,
        /// <summary>A key went down or repeats while held; <see cref="Event.Code"/> is raylib's key code.</summary>
        Key,
        /// <summary>A character was typed; <see cref="Event.Code"/> is its code point.</summary>
        Character,
    }

    /// <summary>One event: the pointer where it happened (raylib's screen units), its code and whether control was held.</summary>
    public readonly record struct Event(Kind Kind, Vector2 Pointer, int Code, bool Control, bool Repeat);

    private const int LeftButton = 0;
    private const int Released = 0;
    private const int Pressed = 1;
    private const int Repeated = 2;
    private const int ControlModifier = 0x2;

    private static readonly string[] Setters = ["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback"];
    // Without these the loop still runs: it sleeps a frame at a time instead of until the next event, and repaints
    // only what changed, as it always does.
    private const string WaitWithTimeout = "glfwWaitEventsTimeout";
    private const string SetRefresh = "glfwSetWindowRefreshCallback";
    private const string Anchor = "InitWindow";

    // raylib drives exactly one window per process, and GLFW's callbacks carry no state of ours: the hooks of that one
    // window are the one place the callbacks can reach.
    private static WindowEvents? _current;

    private readonly Queue<Event> _queue = new();
    private readonly IntPtr _window;
    private readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr> _setMouseButton;
    private readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr> _setKey;
    private readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr> _setChar;
    private delegate* unmanaged<IntPtr, int, int, int, void> _raylibMouseButton;
    private delegate* unmanaged<IntPtr, int, int, int, int, void> _raylibKey;
    private delegate* unmanaged<IntPtr, uint, void> _raylibChar;
    private delegate* unmanaged<double, void> _waitEvents;
    private delegate* unmanaged<IntPtr, IntPtr, IntPtr> _setRefresh;
    private delegate* unmanaged<IntPtr, void> _raylibRefresh;
    private bool _refreshAsked;

    private WindowEvents(IntPtr window, IntPtr setMouseButton, IntPtr setKey, IntPtr setChar)
    {
        _window = window;
        _setMouseButton = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setMouseButton;
        _setKey = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setKey;
        _setChar = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setChar;
    }

    /// <summary>
    /// Hooks the open window's events, or returns none (with a warning in the log) where the windowing layer cannot be
    /// reached; the caller then samples raylib's state once a frame.
    /// </summary>
    public static WindowEvents? Install(ILog log)
    {
        if (_current != null) return _current;
        if (!OperatingSystem.IsLinux()) return null;
        var why = Locate(out var setters, out var optional);
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (why == null && window == IntPtr.Zero) why = "raylib has no window handle";
        if (why != null)
        {
            log.Warning("Clicks are read once a frame (" + why + "): a press and release within one frame may be missed.");
            return null;
        }
        // The callbacks are static methods handed over as plain function pointers: there is no delegate for the
        // collector to take away while GLFW still holds them.
        var hooks = new WindowEvents(window, setters[0], setters[1], setters[2]);
        _current = hooks;
        hooks._raylibMouseButton = (delegate* unmanaged<IntPtr, int, int, int, void>)hooks._setMouseButton(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouseButton);
        hooks._raylibKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)hooks._setKey(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
        hooks._raylibChar = (delegate* unmanaged<IntPtr, uint, void>)hooks._setChar(window, (IntPtr)(delegate* unmanaged<IntPtr, uint, void>)&OnChar);
        if (optional.TryGetValue(WaitWithTimeout, out var wait)) hooks._waitEvents = (delegate* unmanaged<double, void>)wait;
        if (optional.TryGetValue(SetRefresh, out var setRefresh))
        {
            hooks._setRefresh = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setRefresh;
            hooks._raylibRefresh = (delegate* unmanaged<IntPtr, void>)hooks._setRefresh(window, (IntPtr)(delegate* unmanaged<IntPtr, void>)&OnRefresh);
        }
        return hooks;
    }

    /// <summary>The oldest event not yet taken, if any.</summary>
    public bool TryTake(out Event next) => _queue.TryDequeue(out next);

    /// <summary>Whether the loop can sleep until the window's next event (<see cref="WaitForEvents"/>).</summary>
    public bool CanWait => _waitEvents != null;

    /// <summary>
    /// Sleeps until the window receives an event or <paramref name="seconds"/> pass, handing what arrived to raylib and
    /// to the queue as a poll does; returns at once where <see cref="CanWait"/> is false.
    /// </summary>
    public void WaitForEvents(double seconds)
    {
        if (_waitEvents == null || seconds <= 0) return;
        _waitEvents(seconds);
    }

    /// <summary>
    /// True once after the window system said the window's picture was lost (uncovered, restored), so the whole frame
    /// is drawn again although nothing in it changed.
    /// </summary>
    public bool TakeRefreshRequest()
    {
        var asked = _refreshAsked;
        _refreshAsked = false;
        return asked;
    }

    /// <summary>Gives raylib its own callbacks back; the window may go on without the hooks.</summary>
    public void Dispose()
    {
        if (_current != this) return;
        _setMouseButton(_window, (IntPtr)_raylibMouseButton);
        _setKey(_window, (IntPtr)_raylibKey);
        _setChar(_window, (IntPtr)_raylibChar);
        if (_setRefresh != null) _setRefresh(_window, (IntPtr)_raylibRefresh);
        _current = null;
    }

    // The setters' addresses in the loaded library, or why they cannot be had.
    private static string? Locate(out IntPtr[] setters, out Dictionary<string, IntPtr> optional)
    {
        setters = [];
        optional = new Dictionary<string, IntPtr>();
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return "raylib's library cannot be found";
            var anchor = NativeLibrary.GetExport(library, Anchor);
            Dl_info info;
            if (dladdr(anchor, &info) == 0 || info.FileName == IntPtr.Zero) return "raylib's library file is unknown";
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null || !File.Exists(path)) return "raylib's library file is unknown";
            var symbols = ElfSymbols.Functions(File.ReadAllBytes(path), [Anchor, .. Setters, WaitWithTimeout, SetRefresh]);
            if (!symbols.TryGetValue(Anchor, out var anchorValue)) return "raylib's library lists none of its own functions";
            // The table describes the file that is loaded only if it places the exported function where it is.
            if ((ulong)info.Base + anchorValue != (ulong)anchor) return "raylib's symbol table does not match the loaded library";
            var found = new IntPtr[Setters.Length];
            for (var i = 0; i < Setters.Length; i++)
            {
                if (!symbols.TryGetValue(Setters[i], out var value)) return "raylib's library has no " + Setters[i];
                found[i] = (IntPtr)((ulong)info.Base + value);
            }
            setters = found;
            foreach (var name in (string[])[WaitWithTimeout, SetRefresh])
                if (symbols.TryGetValue(name, out var value)) optional[name] = (IntPtr)((ulong)info.Base + value);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        var hooks = _current;
        if (hooks == null) return;
        if (hooks._raylibMouseButton != null) hooks._raylibMouseButton(window, button, action, mods);
        if (button != LeftButton || (action != Pressed && action != Released)) return;
        // raylib's own callbacks keep the pointer up to date event by event, so this is where the press happened.
        hooks._queue.Enqueue(new Event(action == Pressed ? Kind.Press : Kind.Release, Raylib.GetMousePosition(), 0, (mods & ControlModifier) != 0, false));
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        var hooks = _current;
        if (hooks == null) return;
        if (hooks._raylibKey != null) hooks._raylibKey(window, key, scancode, action, mods);
        if (key < 0 || (action != Pressed && action != Repeated)) return;
        hooks._queue.Enqueue(new Event(Kind.Key, Raylib.GetMousePosition(), key, (mods & ControlModifier) != 0, action == Repeated));
    }

    [UnmanagedCallersOnly]
    private static void OnChar(IntPtr window, uint codePoint)
    {
        var hooks = _current;
        if (hooks == null) return;
        if (hooks._raylibChar != null) hooks._raylibChar(window, codePoint);
        hooks._queue.Enqueue(new Event(Kind.Character, Raylib.GetMousePosition(), (int)codePoint, false, false));
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(IntPtr window)
    {
        var hooks = _current;
        if (hooks == null) return;
        if (hooks._raylibRefresh != null) hooks._raylibRefresh(window);
        hooks._refreshAsked = true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int dladdr(IntPtr address, Dl_info* info);
}
