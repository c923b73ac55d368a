using System.Runtime.InteropServices;

namespace PlankRacers.Desktop;

/// <summary>
/// Checks, before any window code runs, that an X display can be opened: without one the window
/// library would crash the process instead of failing.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise what is missing, in words for the player.</summary>
    public static string? Problem()
    {
        // Windows and macOS always have their desktop; other Unix systems draw through X.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "no display: DISPLAY is not set";
        try
        {
            IntPtr x = XOpenDisplay(IntPtr.Zero);
            if (x == IntPtr.Zero) return $"no display: cannot open display '{display}'";
            XCloseDisplay(x);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X library cannot be loaded ({e.Message})";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
