using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessel.Rendering.Backend;

/// <summary>
/// GL calls that Raylib's GL layer does not expose (the depth comparison, which it keeps at
/// less-or-equal), made through the GL loader's function pointers that the Raylib library
/// exports. The pointers are read from the loader's slots at each call: the window library
/// unloads the GL library when a window closes and the next window loads it anew, so a pointer
/// kept from an earlier window points at nothing. Where the library does not export the slots,
/// calls do nothing and <see cref="Available"/> is false.
/// </summary>
internal static unsafe class GlCalls
{
    private const int GlLess = 0x0201, GlLessOrEqual = 0x0203;
    private static IntPtr _depthFuncSlot, _flushSlot;
    private static bool _looked;

    /// <summary>Whether the depth comparison can be set (looked up once).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                    && NativeLibrary.TryGetExport(lib, "glad_glDepthFunc", out var slot))
                    _depthFuncSlot = slot;
                if (lib != IntPtr.Zero && NativeLibrary.TryGetExport(lib, "glad_glFlush", out var flush))
                    _flushSlot = flush;
            }
            return _depthFuncSlot != IntPtr.Zero && *(void**)_depthFuncSlot != null;
        }
    }

    private static void DepthFunc(int func)
    {
        if (_depthFuncSlot == IntPtr.Zero) return;
        var f = *(delegate* unmanaged<int, void>*)_depthFuncSlot;
        if (f != null) f(func);
    }

    /// <summary>Hands what is queued so far to the GL to draw (does nothing where the slot is missing).</summary>
    public static void Flush()
    {
        if (!Available || _flushSlot == IntPtr.Zero) return;
        var f = *(delegate* unmanaged<void>*)_flushSlot;
        if (f != null) f();
    }

    public static void DepthLess() => DepthFunc(GlLess);
    public static void DepthLessOrEqual() => DepthFunc(GlLessOrEqual);
}
