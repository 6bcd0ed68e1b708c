using System.Diagnostics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// The native window as the game sees it. Fullscreen is borderless: the window loses its frame and covers the
/// monitor it is on, so switching costs no mode change; leaving it puts the window back where it was. The window's
/// place and size are followed every frame while it is an ordinary window, for the next start.
/// </summary>
public sealed class RaylibGameWindow : IGameWindow
{
    // Frames after the game moved or sized the window in which its reported place is not followed: the desktop
    // may take a moment to carry the request out, and the old values must not be mistaken for the player's choice.
    private const int SettleFrames = 10;

    private readonly List<ScreenArea> monitors = new(4);
    private ScreenArea windowed;
    private int settling;
    private long switchStarted;
    private int framesSinceSwitch;
    private (int width, int height) sizeBeforeSwitch;

    internal RaylibGameWindow(int defaultWidth, int defaultHeight, int minimumWidth, int minimumHeight)
    {
        DefaultSize = (defaultWidth, defaultHeight);
        MinimumSize = (minimumWidth, minimumHeight);
        windowed = ReadArea();
    }

    public bool IsFullscreen { get; private set; }
    public bool HasFocus => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public ScreenArea WindowedArea => windowed;
    public (int width, int height) DefaultSize { get; }
    public (int width, int height) MinimumSize { get; }

    /// <summary>Time from the start of the frame that asked for the last fullscreen switch to the end of the first frame shown at the new size; 0 before any.</summary>
    public double LastSwitchMilliseconds { get; private set; }

    public IReadOnlyList<ScreenArea> Monitors
    {
        get
        {
            monitors.Clear();
            int count = Raylib.GetMonitorCount();
            for (int i = 0; i < count; i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                monitors.Add(new ScreenArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return monitors;
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        StartSwitch();
        if (fullscreen)
        {
            if (!IsMinimized) windowed = ReadArea();
            int monitor = Raylib.GetCurrentMonitor();
            var p = Raylib.GetMonitorPosition(monitor);
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            if (w <= 0 || h <= 0)
            {
                Log.Warning("window: the monitor reports no size; staying a window");
                switchStarted = 0;
                return;
            }
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
            Raylib.SetWindowPosition((int)p.X, (int)p.Y);
            Raylib.SetWindowSize(w, h);
            IsFullscreen = true;
            Log.Info($"window: fullscreen on monitor {monitor} ({w}×{h})");
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
            // Size first, then place: a place set before the size may be pushed aside to fit the old size.
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
            IsFullscreen = false;
            Log.Info($"window: back to {windowed}");
        }
        settling = SettleFrames;
    }

    public void Place(ScreenArea area)
    {
        if (IsFullscreen) SetFullscreen(false);
        Raylib.SetWindowSize(area.Width, area.Height);
        Raylib.SetWindowPosition(area.X, area.Y);
        windowed = area;
        settling = SettleFrames;
    }

    private void StartSwitch()
    {
        switchStarted = frameStarted;
        framesSinceSwitch = 0;
        sizeBeforeSwitch = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private long frameStarted;

    /// <summary>Called by the host as a frame starts, before the game runs.</summary>
    internal void BeginFrame(long timestamp) => frameStarted = timestamp;

    /// <summary>
    /// Called by the host once a frame is shown, with the size it was drawn at: follows the window's place and times
    /// a fullscreen switch.
    /// </summary>
    internal void EndFrame(int renderWidth, int renderHeight)
    {
        if (switchStarted != 0 && (renderWidth, renderHeight) != sizeBeforeSwitch)
        {
            LastSwitchMilliseconds = Stopwatch.GetElapsedTime(switchStarted).TotalMilliseconds;
            Log.Info($"window: first frame at {renderWidth}×{renderHeight} shown {LastSwitchMilliseconds:0.0} ms after the switch was asked for");
            switchStarted = 0;
        }
        else if (switchStarted != 0 && ++framesSinceSwitch > 60) switchStarted = 0;   // the size never changed: nothing to time
        if (settling > 0) { settling--; return; }
        if (IsFullscreen || IsMinimized || Raylib.IsWindowMaximized()) return;
        var area = ReadArea();
        if (area.Width > 0 && area.Height > 0) windowed = area;
    }

    private static ScreenArea ReadArea()
    {
        var p = Raylib.GetWindowPosition();
        return new ScreenArea((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
