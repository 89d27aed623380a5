using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessel.Rendering.Backend;

/// <summary>
/// The depth comparison, which Raylib's GL layer keeps at less-or-equal and does not expose: set
/// through the GL loader's function pointer that the Raylib library exports. Read once the window
/// (and so the GL context) is open; unavailable where the library does not export it.
/// </summary>
internal static unsafe class GlDepth
{
    private const int GlLess = 0x0201, GlLessOrEqual = 0x0203;
    private static delegate* unmanaged<int, void> _depthFunc;

    /// <summary>Looks the function up; false when it cannot be found (the caller keeps to less-or-equal).</summary>
    public static bool Resolve()
    {
        if (_depthFunc != null) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "glad_glDepthFunc", out var slot)) return false;
        _depthFunc = *(delegate* unmanaged<int, void>*)slot;
        return _depthFunc != null;
    }

    public static void Less() { if (_depthFunc != null) _depthFunc(GlLess); }
    public static void LessOrEqual() { if (_depthFunc != null) _depthFunc(GlLessOrEqual); }
}
