// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>One button of a list of characters or stages: its picture, its frame (the highlight) and the button.</summary>
public sealed class CharacterSelectUI : Component
{
    public UIImage characterImage;
    public UIImage frame;
    public UIButton button;
    /// <summary>Drawn over the picture while the character or stage is locked; optional.</summary>
    public GameObject lockIcon;
}
