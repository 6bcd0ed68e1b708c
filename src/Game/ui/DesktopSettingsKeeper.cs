using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.UI;

/// <summary>
/// The desktop side of the settings, in both scenes: puts the window back where the player left it (once per
/// start), switches fullscreen with F11 or Alt+Enter, keeps the window's size, place and fullscreen state in the save
/// record, takes the record's key bindings into use, and saves when the window closes with a window or key change
/// not yet on the disk.
/// </summary>
public sealed class DesktopSettingsKeeper : Component
{
    /// <summary>The scene's save manager; must be given (checked on waking).</summary>
    public SaveDataManager? saveDataManager;

    // The stored window is applied by the first scene of a start only: later scenes find the window as it is.
    private static bool windowRestored;
    // What the file holds, copied in Start; none before it, when closing has nothing to compare with.
    private WindowSettings? savedWindow;
    private KeyBindings? savedKeys;
    // Set in Awake, before any other step of the component.
    private SaveDataManager save = null!;
    private IGameWindow window = null!;
    private InputState input = null!;

    /// <summary>Lets the next scene put the window back again, as after a new start (tests).</summary>
    public static void ForgetRestoredWindow() => windowRestored = false;

    protected override void Awake()
    {
        save = this.Require(saveDataManager);
        window = GameObject.World.Window;
        input = GameObject.World.Input;
    }

    protected override void OnEnable() => Application.Closing += SaveOnClosing;
    protected override void OnDisable() => Application.Closing -= SaveOnClosing;

    protected override void Start()
    {
        var settings = Settings;
        PlayerKeys.Use(settings.keys, input);
        if (!windowRestored)
        {
            windowRestored = true;
            Restore(settings.window);
        }
        Follow();
        savedWindow = settings.window.Copy();
        savedKeys = settings.keys.Copy();
    }

    protected override void Update()
    {
        if (input.WasPressed(Key.F11) || input.WasPressedWithAlt(Key.Enter) || input.WasPressedWithAlt(Key.KeypadEnter))
            window.SetFullscreen(!window.IsFullscreen);
        Follow();
    }

    private GameSettings Settings => save.saveData.gameSettings;

    /// <summary>Puts the window at its stored place, or at a safe one (with a note) when that place cannot be used today.</summary>
    private void Restore(WindowSettings stored)
    {
        var area = WindowPlacement.Check(new ScreenArea(stored.x, stored.y, stored.width, stored.height), window.Monitors,
                                         window.DefaultSize, window.MinimumSize, out string? problem);
        if (problem != null)
        {
            Log.Warning($"window: {problem}; using {area}");
            PlayerNotices.Show("保存されたウィンドウの大きさ・位置が使えないため、標準に戻しました",
                               "The saved window size or place could not be used; the default window is back", 6f);
        }
        if (stored.width != 0 || stored.height != 0 || problem != null) window.Place(area);
        if (stored.fullscreen) window.SetFullscreen(true);
    }

    /// <summary>Copies the window's state into the record; a save writes it with everything else.</summary>
    private void Follow()
    {
        var w = Settings.window;
        var area = window.WindowedArea;
        // A minimised window reports no useful place; 1 × 1 and other sizes below the minimum are not kept either.
        if (window.IsMinimized || area.Width < window.MinimumSize.width || area.Height < window.MinimumSize.height)
        {
            w.fullscreen = window.IsFullscreen;
            return;
        }
        w.x = area.X;
        w.y = area.Y;
        w.width = area.Width;
        w.height = area.Height;
        w.fullscreen = window.IsFullscreen;
    }

    private void SaveOnClosing()
    {
        // Only the running world's scene answers (a world left behind without unloading keeps its listeners).
        if (World.Current != GameObject.World || !IsActiveAndEnabled) return;
        Follow();
        var w = Settings.window;
        bool keysSame = savedKeys == null || Settings.keys.SameAs(savedKeys);
        if (savedWindow != null && w.SameAs(savedWindow) && keysSame) return;
        if (!save.Save()) return;
        savedWindow = w.Copy();
        savedKeys = Settings.keys.Copy();
        Log.Info($"window: kept {w.width}×{w.height} at ({w.x}, {w.y}){(w.fullscreen ? ", fullscreen" : "")} for the next start");
    }
}
