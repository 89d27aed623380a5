/*
 * Checks the reasons given when a native library cannot be loaded, by pointing a static
 * LibraryName at a file that does not exist. The name is shared state, so each test saves it and
 * puts it back in a finally block. Off Linux both return at once and so check nothing.
 */
using Tessel.Rendering;

namespace Tessel.Tests.rendering;

public class XDisplayTests
{
    [Fact]
    public void Without_the_X_client_library_no_display_opens_and_the_reason_names_the_library_and_display()
    {
        if (!OperatingSystem.IsLinux()) return;
        string saved = XDisplay.LibraryName;
        XDisplay.LibraryName = "libX11-not-installed.so.6";
        try
        {
            using var d = XDisplay.Open(":0", out string? problem);
            Assert.Null(d);
            Assert.Equal("No window can open on the X display ':0': the X client library (libX11-not-installed.so.6) is not installed.", problem);
        }
        finally { XDisplay.LibraryName = saved; }
    }

    [Fact]
    public void Without_an_OpenGL_library_the_reason_names_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        string saved = GlxCheck.LibraryName;
        GlxCheck.LibraryName = "libGL-not-installed.so.1";
        // The display handle is zero, so the library's absence has to be reported without an open
        // display.
        try { Assert.Equal("no OpenGL library (libGL-not-installed.so.1) is installed", GlxCheck.Why33CoreIsMissing(IntPtr.Zero, XDisplay.LibraryName)); }
        finally { GlxCheck.LibraryName = saved; }
    }
}
