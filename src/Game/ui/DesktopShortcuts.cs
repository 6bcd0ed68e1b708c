using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.UI;

/// <summary>
/// The pause key a desktop player expects: the pause key (Escape unless rebound, P, the pad's Start) pauses a run
/// and resumes it, and leaves the settings and tips for the pause menu. Every other key on a menu goes through the
/// widgets' focus (Escape there is the menu's back). A run also pauses by itself when the window loses the focus,
/// is minimised or the pad in use is unplugged; nothing resumes by itself.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    // Found in Start: only the main scene has these shortcuts.
    private GameManager? gameManager;
    // Set in Awake, before any other step of the component.
    private IGameWindow window = null!;
    private InputState input = null!;
    private bool hadFocus = true, wasMinimized;

    protected override void Awake()
    {
        window = GameObject.World.Window;
        input = GameObject.World.Input;
    }

    protected override void Start()
    {
        gameManager = GameManager.Of(this);
        hadFocus = window.HasFocus;
        wasMinimized = window.IsMinimized;
    }

    protected override void Update()
    {
        var gameManager = this.Require(this.gameManager);
        bool lostFocus = hadFocus && !window.HasFocus, minimised = !wasMinimized && window.IsMinimized;
        hadFocus = window.HasFocus;
        wasMinimized = window.IsMinimized;
        bool padGone = input.PadDisconnected;
        if (padGone) PlayerNotices.Show("コントローラーが外れました", "The controller was disconnected");

        if (gameManager.state == GameManager.State.Playing && (lostFocus || minimised || padGone))
        {
            Log.Info($"run paused: {(lostFocus ? "the window lost the focus" : minimised ? "the window was minimised" : "the pad was unplugged")}");
            gameManager.Pause();
            return;
        }

        bool toggle = PlayerKeys.WasPressed(input, GameAction.Pause);
        switch (gameManager.state)
        {
            case GameManager.State.Playing when toggle: gameManager.Pause(); break;
            case GameManager.State.Paused when toggle:
                gameManager.Resume();
                Log.Info("run resumed by the pause key");
                break;
            case GameManager.State.Settings or GameManager.State.PlayTips when toggle: gameManager.Pause(); break;
        }
    }
}
