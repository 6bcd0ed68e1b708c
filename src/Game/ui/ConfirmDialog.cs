using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>
/// A small yes / no question over a screen, for steps that cannot be undone (restart a run, leave it, quit).
/// The screen under it stays as it was; no closes the question, yes closes it and then acts. It closes by itself
/// when the screen it sits on is hidden, so it never waits behind another screen.
/// </summary>
public sealed class ConfirmDialog : Component
{
    // Given by the builder (see PanelLayout.Confirm); the question is read through the wiring check when asked.
    public TextLanguage? question;
    public UIButton? yesButton;
    public UIButton? noButton;

    // What yes does; none while no question is asked.
    private Action? onYes;

    /// <summary>Whether the question is showing.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    public void Ask(string japanese, string english, Action yes)
    {
        onYes = yes;
        var text = this.Require(question);
        text.japaneseText.text = japanese;
        text.englishText.text = english;
        GameObject.SetActive(true);
        text.SetText();
    }

    public void Close()
    {
        onYes = null;
        GameObject.SetActive(false);
    }

    /// <summary>What yes does: closes the question, then acts.</summary>
    public void Accept()
    {
        var action = onYes;
        Close();
        action?.Invoke();   // closed before an answer was asked for: nothing to do
    }

    // Hidden with the screen under it: stay closed when that screen opens again.
    protected override void OnDisable()
    {
        onYes = null;
        GameObject.SetActive(false);
    }
}
