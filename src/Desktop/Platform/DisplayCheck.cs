using System.Runtime.InteropServices;

namespace BrickVolley.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: without a display, or on a display
/// without OpenGL, it only warns and then crashes the process. The answer is one line saying what is missing and
/// how to run the game.
/// </summary>
internal static class DisplayCheck
{
    const string HowToRun = "run it in a desktop session, or on a virtual screen with xvfb-run -s \"-screen 0 1280x2000x24\" brickvolley";

    /// <summary>Null when a window can be opened; otherwise the line to print.</summary>
    public static string? Problem()
    {
        // The window library talks to X11 on Linux; other systems open their windows their own way.
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return $"brickvolley: no display to open the window on (DISPLAY is not set): {HowToRun}.";
        IntPtr x;
        try { x = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"brickvolley: the X11 library (libX11) is not installed, so no window can be opened: {HowToRun}.";
        }
        if (x == IntPtr.Zero) return $"brickvolley: the display {display} cannot be reached (is its X server running and may this user use it?): {HowToRun}.";
        try
        {
            bool gl;
            try { gl = glXQueryExtension(x, out _, out _) != 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"brickvolley: no OpenGL library (libGL) is installed, and the game draws with OpenGL: install a graphics driver (Mesa), or {HowToRun}.";
            }
            return gl ? null : $"brickvolley: the display {display} has no OpenGL (its X server lacks GLX), and the game draws with OpenGL: {HowToRun}.";
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libGL.so.1")]
    static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
