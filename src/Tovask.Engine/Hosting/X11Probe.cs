using System.Runtime.InteropServices;

namespace tovask.Engine.Hosting;

/// <summary>Checks that the X display can be connected to before a window is opened. Main thread, once at start.</summary>
internal static partial class X11Probe
{
    /// <summary>Null when <paramref name="display"/> accepts a connection, else a plain explanation.</summary>
    public static string? TryConnect(string display)
    {
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                return "No display: the X display \"" + display + "\" cannot be reached, so no window can be opened. " +
                       "Run with --headless, or start a display (for example xvfb-run).";
            }

            _ = XCloseDisplay(handle);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No display: the X11 client library (libX11.so.6) is not installed, so no window can be opened. " +
                   "Run with --headless, or install libx11-6.";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
