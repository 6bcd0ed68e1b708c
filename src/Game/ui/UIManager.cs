using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.UI;

/// <summary>The main scene's overlay: panels by game state, the HUD, the result screen and the fades. (Being completed.)</summary>
public sealed class UIManager : Component
{
    public SettingsUI settingsUI;

    public void FadeIn(Action action) => action?.Invoke();
    public void FadeOut(Action action) => action?.Invoke();
    public void Flash() { }
}
