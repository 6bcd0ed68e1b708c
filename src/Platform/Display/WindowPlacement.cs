namespace Mirrowisp.Platform.Display;

/// <summary>
/// Checks a window size and place kept from an earlier start against today's monitors: a monitor may be gone,
/// smaller, or the stored values edited by hand.
/// </summary>
public static class WindowPlacement
{
    /// <summary>How much of the window must lie on one monitor for the player to reach it and drag it back.</summary>
    public const int MinimumVisible = 64;

    /// <summary>
    /// The area to use for <paramref name="stored"/>: itself when it fits, else a safe one. The size falls back to
    /// the default when it is below the minimum or larger than every monitor; the place falls back to the middle of
    /// the primary monitor when the window would not be reachable on any monitor. <paramref name="problem"/> says
    /// what was wrong, or is null. A stored width or height of 0 means "never placed": the default, without a
    /// problem.
    /// </summary>
    public static ScreenArea Check(ScreenArea stored, IReadOnlyList<ScreenArea> monitors, (int width, int height) defaultSize,
                                   (int width, int height) minimumSize, out string? problem)
    {
        problem = null;
        var primary = monitors.Count > 0 ? monitors[0] : new ScreenArea(0, 0, defaultSize.width, defaultSize.height);
        if (stored.Width == 0 && stored.Height == 0) return Centred(FitDefault(defaultSize, minimumSize, primary), primary);

        int width = stored.Width, height = stored.Height;
        if (width < minimumSize.width || height < minimumSize.height)
        {
            problem = $"the stored window size {width}×{height} is below the smallest of {minimumSize.width}×{minimumSize.height}";
            return Centred(FitDefault(defaultSize, minimumSize, primary), primary);
        }
        bool fitsSomewhere = false;
        foreach (var m in monitors) fitsSomewhere |= width <= m.Width && height <= m.Height;
        if (monitors.Count > 0 && !fitsSomewhere)
        {
            problem = $"the stored window size {width}×{height} is larger than every monitor";
            return Centred(FitDefault(defaultSize, minimumSize, primary), primary);
        }

        var area = new ScreenArea(stored.X, stored.Y, width, height);
        foreach (var m in monitors)
        {
            var (w, h) = area.Overlap(m);
            if (w >= Math.Min(MinimumVisible, width) && h >= Math.Min(MinimumVisible, height)) return area;
        }
        if (monitors.Count == 0) return area;
        problem = $"the stored window place ({stored.X}, {stored.Y}) is off every monitor";
        return Centred((width, height), primary);
    }

    /// <summary>The default size, shrunk (keeping its shape) to fit the monitor, never below the minimum.</summary>
    private static (int width, int height) FitDefault((int width, int height) size, (int width, int height) minimum, ScreenArea monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return size;
        double scale = Math.Min(1.0, Math.Min(monitor.Width * 0.9 / size.width, monitor.Height * 0.9 / size.height));
        return (Math.Max(minimum.width, (int)(size.width * scale)), Math.Max(minimum.height, (int)(size.height * scale)));
    }

    private static ScreenArea Centred((int width, int height) size, ScreenArea monitor) =>
        new(monitor.X + (monitor.Width - size.width) / 2, monitor.Y + (monitor.Height - size.height) / 2, size.width, size.height);
}
