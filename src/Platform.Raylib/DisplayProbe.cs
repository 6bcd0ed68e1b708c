using System.Runtime.InteropServices;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Checks that a window can be opened before the window layer tries: on Linux it crashes in native code when the
/// X display is missing or unreachable, so the game would end without a word.
/// </summary>
internal static class DisplayProbe
{
    // Kept open for the life of the process: closing it just before the window layer opens its own connection
    // made that one fail now and then (about one start in five under Xvfb).
    private static nint probeConnection;

    /// <summary>Null when a window can be opened as far as can be told; else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display: DISPLAY is not set";
        if (probeConnection != 0) return null;
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return $"the X display {display} cannot be reached";
            probeConnection = connection;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
}
