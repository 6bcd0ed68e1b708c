// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>Gives the share button the share icon of the device platform.</summary>
public sealed class ShareButton : Component
{
    public UIImage buttonImage;
    public Sprite icon_iOS;
    public Sprite icon_Android;
    /// <summary>The neutral icon for computers.</summary>
    public Sprite icon_Desktop;

    protected override void Start()
    {
        if (buttonImage == null) return;
        var icon = IconFor(DevicePlatforms.Current);
        if (icon != null) buttonImage.Sprite = icon;
    }

    public Sprite IconFor(DevicePlatform platform) => platform switch
    {
        DevicePlatform.IOS => icon_iOS,
        DevicePlatform.Android => icon_Android,
        _ => icon_Desktop,
    };
}
