/*
 * Polls the keys once a frame and performs at most one action, picked by the controller's state.
 * Where a panel takes several keys, Escape is tested first, then Enter, then the arrows. The
 * arrows work out the neighbour of the current choice in GameManager and press that neighbour's
 * button, leaving the change of choice to the button's own listeners.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>
/// Keyboard use of the title a desktop player expects: Escape goes back, Enter takes the panel's main step, Left
/// and Right move through characters, stages and tips. Every key goes through the same buttons and operations as
/// the pointer, so a key can do nothing that the panel does not offer.
/// </summary>
public sealed class TitleShortcuts : Component
{
    public TitleManager titleManager;
    public UIButton mainManuStartButton;

    protected override void Start() => titleManager ??= TitleManager.FindTitleManager();

    protected override void Update()
    {
        var ui = titleManager?.titleUIManager;
        // Keys pressed during a fade or the start of a run are dropped, not queued.
        if (ui == null || titleManager.IsBusy) return;
        bool back = Input.GetKeyDown(Key.Escape), enter = Input.GetKeyDown(Key.Enter);
        // Left and Right pressed in the same frame cancel out to 0.
        int step = (Input.GetKeyDown(Key.Right) ? 1 : 0) - (Input.GetKeyDown(Key.Left) ? 1 : 0);
        if (!back && !enter && step == 0) return;

        var panel = ui.characterSelectManuUI;
        switch (titleManager.state)
        {
            case TitleManager.State.MainManu:
                if (enter) Press(mainManuStartButton);
                break;
            case TitleManager.State.CharacterSelect:
            case TitleManager.State.Shop:
                // While the purchase question is open, Enter and the arrows do nothing, so the
                // character behind it cannot change.
                if (ui.isShowingShopConfiPanel)
                {
                    if (back) ui.ShowShopConfiPanel(false);
                    break;
                }
                // Enter tries start first and falls through to buy when that press is not taken;
                // TitleUIManager shows start only for an owned character outside the shop.
                if (back) Press(panel.backButton);
                else if (enter && !Press(panel.startButton)) Press(panel.buyButton);
                else if (step != 0) StepCharacter(ui, step);
                break;
            case TitleManager.State.StageSelect:
                if (back) titleManager.OpenMainManu();
                else if (enter) Press(ui.stageSelectUI.startButton);
                else if (step != 0) StepStage(ui, step);
                break;
            case TitleManager.State.PlayTips:
                if (back) titleManager.OpenMainManu();
                else if (step < 0) Press(ui.playTipsUI.previousButton);
                else if (step > 0) Press(ui.playTipsUI.nextButton);
                break;
            default:
                if (back) titleManager.OpenMainManu();
                break;
        }
    }

    private static bool Press(UIButton button) => button != null && button.Press();

    private static void StepCharacter(TitleUIManager ui, int step)
    {
        var buttons = ui.characterSelectUIs;
        if (buttons.Count == 0) return;
        // The ends do not wrap: with 5 buttons, Right on character 4 gives 4 again, and the next
        // line returns without a press.
        int next = Math.Clamp(GameManager.selectedPlayer + step, 0, buttons.Count - 1);
        if (next == GameManager.selectedPlayer) return;
        Press(buttons[next].button);
        // Keep the chosen button in sight.
        var view = ui.characterSelectManuUI.characterView;
        // Spreads the buttons over 0 to 1: index 2 of 5 gives 0.5. A single button is left out, as
        // it would divide by zero.
        if (view != null && buttons.Count > 1) view.NormalizedPosition = (float)next / (buttons.Count - 1);
    }

    private static void StepStage(TitleUIManager ui, int step)
    {
        var buttons = ui.stageSelectUI.stageSelectButtons;
        if (buttons.Length == 0) return;
        // Clamped like the characters, so a step past the first or last stage presses nothing.
        int next = Math.Clamp((int)GameManager.difficulty + step, 0, buttons.Length - 1);
        if (next != (int)GameManager.difficulty) Press(buttons[next]?.button);
    }
}
