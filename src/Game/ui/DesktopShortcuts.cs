using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.UI;

/// <summary>
/// The pause key a desktop player expects: Escape or P pauses a run, P resumes it and leaves the settings and tips
/// for the pause menu. Every other key on a menu goes through the widgets' focus (Escape there is the menu's back).
/// </summary>
public sealed class DesktopShortcuts : Component
{
    private GameManager gameManager;

    protected override void Start() => gameManager = GameManager.FindGameManager();

    protected override void Update()
    {
        if (gameManager == null) return;
        bool toggle = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P);
        switch (gameManager.state)
        {
            case GameManager.State.Playing when toggle: gameManager.Pause(); break;
            case GameManager.State.Paused when toggle: gameManager.Resume(); break;
            case GameManager.State.Settings or GameManager.State.PlayTips when toggle: gameManager.Pause(); break;
        }
    }
}
