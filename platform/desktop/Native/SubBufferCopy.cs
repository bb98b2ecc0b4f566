using System.Runtime.InteropServices;

namespace AppCore.Desktop.Native;

/// <summary>
/// Shows part of the window's back buffer without swapping the whole of it, where the driver offers that
/// (GLX_MESA_copy_sub_buffer: Mesa's drivers, its software renderer among them). A buffer swap hands the window
/// every pixel of the frame; on a software renderer that copy, of 3.6 MB at 1280x720 and 33 MB at 3840x2160, is most
/// of what a turn timer's frame costs, while the ring it redraws covers a hundredth of the window.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly IntPtr _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;

    private SubBufferCopy(IntPtr display, nuint drawable, IntPtr copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy;
    }

    /// <summary>
    /// The copy for the window whose context is current on this thread, or none where the window is not drawn through
    /// GLX or its driver lacks the extension; the caller then swaps whole frames, as every driver allows.
    /// </summary>
    public static SubBufferCopy? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
            if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var currentDrawable)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)) return null;
            var display = ((delegate* unmanaged<IntPtr>)currentDisplay)();
            var drawable = ((delegate* unmanaged<nuint>)currentDrawable)();
            if (display == IntPtr.Zero || drawable == 0) return null;
            var screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(display);
            var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(display, screen));
            // A dispatching libGL hands out a function for any name; only the extension's presence says it works.
            if (extensions == null || !extensions.Split(' ').Contains(Extension)) return null;
            var name = "glXCopySubBufferMESA\0"u8;
            IntPtr copy;
            fixed (byte* bytes = name) copy = ((delegate* unmanaged<byte*, IntPtr>)procAddress)(bytes);
            return copy == IntPtr.Zero ? null : new SubBufferCopy(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Shows the box of the back buffer at <paramref name="x"/>, <paramref name="y"/> (pixels from the window's top
    /// left) of <paramref name="width"/> by <paramref name="height"/> in a window <paramref name="windowHeight"/>
    /// pixels high; what OpenGL was given before is drawn first.
    /// </summary>
    public void Show(int x, int y, int width, int height, int windowHeight) =>
        // The extension counts rows from the bottom, as OpenGL does.
        _copy(_display, _drawable, x, windowHeight - y - height, width, height);
}
