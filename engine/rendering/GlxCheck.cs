/*
 * Finds out whether an OpenGL 3.3 core context can be had by making one and destroying it, without
 * opening a window. Why33CoreIsMissing loads both libraries by name and resolves their functions,
 * then checks the extension list, the window configs and a trial context in turn, returning a
 * phrase at the first step that fails. During the trial OnXError counts X errors in _errors, which
 * the method reads afterwards. The display connection belongs to the caller and is left open.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessel.Rendering;

/// <summary>
/// Whether an X display can give the window an OpenGL 3.3 core context, asked through GLX the way
/// the window library asks (a double-buffered RGBA window config, then a context made with
/// GLX_ARB_create_context_profile). The window library crashes the process when it cannot make
/// that context, so the answer is wanted first.
/// </summary>
internal static unsafe class GlxCheck
{
    internal static string LibraryName = "libGL.so.1";

    private const int GLX_DOUBLEBUFFER = 5, GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    /// <summary>
    /// Static because the X callback receives no state of ours; it is zeroed before each trial, so
    /// an earlier refusal cannot spoil a later answer.
    /// </summary>
    private static int _errors;

    /// <summary>Null when a 3.3 core context can be made on <paramref name="display"/>, else why not (a phrase).</summary>
    public static string? Why33CoreIsMissing(IntPtr display, string x11Library)
    {
        if (!NativeLibrary.TryLoad(LibraryName, out var gl)) return $"no OpenGL library ({LibraryName}) is installed";
        if (!NativeLibrary.TryLoad(x11Library, out var x11)) return $"{x11Library} is missing";
        // Every function is resolved before the first call, so a missing one gives a phrase here
        // instead of a jump through a null pointer.
        if (!Export(gl, "glXChooseFBConfig", out var choose) || !Export(gl, "glXQueryExtensionsString", out var extensions)
            || !Export(gl, "glXGetProcAddressARB", out var getProc) || !Export(gl, "glXDestroyContext", out var destroy)
            || !Export(x11, "XDefaultScreen", out var defaultScreen) || !Export(x11, "XSetErrorHandler", out var setHandler)
            || !Export(x11, "XSync", out var sync) || !Export(x11, "XFree", out var free))
            return "its OpenGL library lacks GLX";

        int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(display);
        var list = ((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(display, screen);
        string names = list == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(list) ?? "";
        // This must come before the address lookup below: GLX may return a non-null address even
        // for a function the display does not support.
        if (!names.Contains("GLX_ARB_create_context_profile", StringComparison.Ordinal))
            return "its GLX cannot make OpenGL 3.3 core contexts (no GLX_ARB_create_context_profile)";

        // Name and value pairs, closed by a single 0 that tells GLX where the list stops.
        int* want = stackalloc int[] { GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_DOUBLEBUFFER, 1, 0 };
        int count = 0;
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)choose)(display, screen, want, &count);
        // Past this point the config array is ours to release, hence the outer finally with XFree
        // on every return.
        if (configs == null || count == 0) return "it offers no double-buffered RGBA window config for OpenGL";
        try
        {
            IntPtr name = Marshal.StringToCoTaskMemUTF8("glXCreateContextAttribsARB");
            IntPtr create;
            try { create = ((delegate* unmanaged<IntPtr, IntPtr>)getProc)(name); }
            finally { Marshal.FreeCoTaskMem(name); }
            if (create == IntPtr.Zero) return "its GLX cannot make OpenGL 3.3 core contexts";

            int* attributes = stackalloc int[]
            {
                GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
            };
            // A refusal comes as an X error, which Xlib's own handler answers by ending the process.
            Volatile.Write(ref _errors, 0);
            // Xlib keeps one error handler for the whole process, so the previous one is put back
            // in the finally.
            var previous = ((delegate* unmanaged<IntPtr, IntPtr>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
            IntPtr context;
            try
            {
                // Tries the first matching config, sharing with no other context. Errors arrive
                // asynchronously, so XSync waits for the server's reply while our handler is still
                // installed.
                context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(display, configs[0], IntPtr.Zero, 1, attributes);
                ((delegate* unmanaged<IntPtr, int, int>)sync)(display, 0);
            }
            finally { ((delegate* unmanaged<IntPtr, IntPtr>)setHandler)(previous); }
            if (context != IntPtr.Zero) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroy)(display, context);
            // A handle alone proves nothing: the server's refusal may arrive after the call has
            // returned one.
            if (context == IntPtr.Zero || Volatile.Read(ref _errors) > 0) return "it cannot make an OpenGL 3.3 core context";
            return null;
        }
        finally { ((delegate* unmanaged<IntPtr, int>)free)((IntPtr)configs); }
    }

    private static bool Export(IntPtr lib, string name, out IntPtr address) => NativeLibrary.TryGetExport(lib, name, out address);

    /// <summary>
    /// Native code calls this through its address, so it must stay static and let no exception
    /// escape.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        Interlocked.Increment(ref _errors);
        return 0;
    }
}
