using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.UI;

/// <summary>Keyboard shortcuts a desktop player expects: Escape or P pauses and resumes, Enter restarts after a run.</summary>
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
            case GameManager.State.Result when Input.GetKeyDown(Key.Enter): gameManager.Restart(); break;
        }
    }
}
