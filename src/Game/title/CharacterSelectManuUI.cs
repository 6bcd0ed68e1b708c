using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>The widgets of the character panel, which serves both the character select and the shop.</summary>
[Serializable]
public sealed class CharacterSelectManuUI
{
    // Set by the panel that builds them; every one but the lock is there.
    public required UIText logoText;
    /// <summary>One character button of the list.</summary>
    public required Template<CharacterSelectUI> csUITemplate;
    public required UIImage characterImage;
    /// <summary>On for an owned character.</summary>
    public required UIShadow characterImageShadow;
    /// <summary>Drawn over the large picture while the character is not owned; optional.</summary>
    public GameObject? lockIcon;
    public required UIText nameText;
    public required UIText infoText;
    public required UIRect characterButtonsParent;
    public required UIScrollView characterView;
    /// <summary>Entry i shows the starting level of weapon kind i.</summary>
    public required ItemLevelUI[] itemLevelUIs;
    public required GameObject confirmationPanel;
    /// <summary>The question of the purchase confirmation (name and price).</summary>
    public required UIText confirmationText;
    public required UIButton startButton;
    public required UIButton purchasedButton;
    public required UIButton buyButton;
    public required UIButton backButton;
    public required UIText buyButtonText;
    public required UIText coinText;
    public required UIText costText;
}
