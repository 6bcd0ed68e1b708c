namespace Mirrowisp.Platform.Display;

/// <summary>A rectangle on the desktop in screen units (the origin at a monitor corner, y down).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public long Right => (long)X + Width;
    public long Bottom => (long)Y + Height;

    /// <summary>Width and height of the part shared with <paramref name="other"/> (0 when apart).</summary>
    public (long width, long height) Overlap(ScreenArea other) =>
        (Math.Max(0, Math.Min(Right, other.Right) - Math.Max(X, other.X)),
         Math.Max(0, Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y)));

    public override string ToString() => $"{Width}×{Height} at ({X}, {Y})";
}

/// <summary>
/// The game's window as the game may ask for it: fullscreen on and off, focus and minimising, and the size and
/// place it has when it is a window, so they can be kept for the next start.
/// </summary>
public interface IGameWindow
{
    /// <summary>Borderless fullscreen on the monitor the window is on.</summary>
    bool IsFullscreen { get; }
    /// <summary>The window has the keyboard; false once another window took it.</summary>
    bool HasFocus { get; }
    bool IsMinimized { get; }
    /// <summary>Where the window is as a window; while fullscreen, where it goes back to.</summary>
    ScreenArea WindowedArea { get; }
    /// <summary>The monitors' areas; the first is the primary one.</summary>
    IReadOnlyList<ScreenArea> Monitors { get; }
    /// <summary>The size of a window the game has never placed.</summary>
    (int width, int height) DefaultSize { get; }
    /// <summary>The smallest window the game allows.</summary>
    (int width, int height) MinimumSize { get; }

    /// <summary>Fills the current monitor without a border, or goes back to <see cref="WindowedArea"/>.</summary>
    void SetFullscreen(bool fullscreen);
    /// <summary>Moves and sizes the window (leaving fullscreen first); the caller checks the area with <see cref="WindowPlacement"/>.</summary>
    void Place(ScreenArea area);
}
