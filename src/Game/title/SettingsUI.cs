using Mirrowisp.Game.Persistence;

namespace Mirrowisp.Game.Title;

/// <summary>Widgets of the settings panel, shared by both scenes. (Being completed.)</summary>
public sealed class SettingsUI
{
    public void InitUI(GameSettings settings) { }
    public void UpdateUI(GameSettings settings) { }
}
