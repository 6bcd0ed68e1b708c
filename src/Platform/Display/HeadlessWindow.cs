namespace Mirrowisp.Platform.Display;

/// <summary>
/// The window of a run without one: it keeps what the game asked for and lets a test play the desktop's part
/// (taking the focus, minimising, the monitors there are).
/// </summary>
public sealed class HeadlessWindow : IGameWindow
{
    public bool IsFullscreen { get; private set; }
    public bool HasFocus { get; set; } = true;
    public bool IsMinimized { get; set; }
    public ScreenArea WindowedArea { get; set; } = new(0, 0, 540, 960);
    public List<ScreenArea> MonitorList { get; } = new() { new ScreenArea(0, 0, 1920, 1080) };
    public IReadOnlyList<ScreenArea> Monitors => MonitorList;
    public (int width, int height) DefaultSize { get; set; } = (540, 960);
    public (int width, int height) MinimumSize { get; set; } = (270, 480);
    /// <summary>How often fullscreen was switched on or off.</summary>
    public int FullscreenChanges { get; private set; }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        IsFullscreen = fullscreen;
        FullscreenChanges++;
    }

    public void Place(ScreenArea area)
    {
        SetFullscreen(false);
        WindowedArea = area;
    }
}
