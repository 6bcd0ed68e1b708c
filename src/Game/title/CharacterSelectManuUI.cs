// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>The widgets of the character panel, which serves both the character select and the shop.</summary>
[Serializable]
public sealed class CharacterSelectManuUI
{
    public UIText logoText;
    /// <summary>One character button of the list.</summary>
    public Template<CharacterSelectUI> csUITemplate;
    public UIImage characterImage;
    /// <summary>On for an owned character.</summary>
    public UIShadow characterImageShadow;
    /// <summary>Drawn over the large picture while the character is not owned; optional.</summary>
    public GameObject lockIcon;
    public UIText nameText;
    public UIText infoText;
    public UIRect characterButtonsParent;
    public UIScrollView characterView;
    /// <summary>Entry i shows the starting level of weapon kind i.</summary>
    public ItemLevelUI[] itemLevelUIs = Array.Empty<ItemLevelUI>();
    public GameObject confirmationPanel;
    /// <summary>The question of the purchase confirmation (name and price).</summary>
    public UIText confirmationText;
    public UIButton startButton;
    public UIButton purchasedButton;
    public UIButton buyButton;
    public UIButton backButton;
    public UIText buyButtonText;
    public UIText coinText;
    public UIText costText;
}
