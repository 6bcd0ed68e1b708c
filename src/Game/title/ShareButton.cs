using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>Gives the share button the share icon of the device platform.</summary>
public sealed class ShareButton : Component
{
    // Designer settings: the image must be given; a platform without an icon of its own keeps the image's sprite.
    public UIImage? buttonImage;
    public Sprite? icon_iOS;
    public Sprite? icon_Android;
    /// <summary>The neutral icon for computers.</summary>
    public Sprite? icon_Desktop;

    protected override void Start()
    {
        var image = this.Require(buttonImage);
        var icon = IconFor(DevicePlatforms.Current);
        if (icon != null) image.Sprite = icon;
    }

    public Sprite? IconFor(DevicePlatform platform) => platform switch
    {
        DevicePlatform.IOS => icon_iOS,
        DevicePlatform.Android => icon_Android,
        _ => icon_Desktop,
    };
}
