using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>One button of a list of characters or stages: its picture, its frame (the highlight) and the button.</summary>
public sealed class CharacterSelectUI : Component
{
    /// <summary>A button's parts as a list refreshes them every frame, checked once when the list is built.</summary>
    public readonly record struct Parts(CharacterSelectUI Ui, UIImage Picture, UIImage Frame, UIButton Button, GameObject? Lock);

    // Designer settings: the picture, the frame and the button must be given; the lock may be left out.
    public UIImage? characterImage;
    public UIImage? frame;
    public UIButton? button;
    /// <summary>Drawn over the picture while the character or stage is locked; optional.</summary>
    public GameObject? lockIcon;

    /// <summary>The parts, each required (a missing one is named with the button's path).</summary>
    public Parts Checked() => new(this, this.Require(characterImage), this.Require(frame), this.Require(button), lockIcon);
}
