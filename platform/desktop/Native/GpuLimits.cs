using System.Runtime.InteropServices;
using Raylib_cs;

namespace AppCore.Desktop.Native;

/// <summary>
/// What the window's OpenGL context allows. raylib asks its GL loader for every function but exposes no query for
/// the limits; the loader's pointer to glGetIntegerv is exported from raylib's library, so it is read from there.
/// </summary>
internal static unsafe class GpuLimits
{
    private const int MaxTextureSizeQuery = 0x0D33;

    /// <summary>The largest texture side the context accepts, or none when it cannot be asked (the window must be open).</summary>
    public static int? MaxTextureSize()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
            if (!NativeLibrary.TryGetExport(library, "glad_glGetIntegerv", out var slot)) return null;
            var getIntegers = *(IntPtr*)slot;
            if (getIntegers == IntPtr.Zero) return null;
            var value = 0;
            ((delegate* unmanaged<int, int*, void>)getIntegers)(MaxTextureSizeQuery, &value);
            return value > 0 ? value : null;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }
}
