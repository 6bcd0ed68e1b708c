using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// Shows what the main camera of another world sees, stretched over this object's rectangle: a picture in
/// picture. The other world is stepped by whoever owns it; the backend only draws it.
/// </summary>
public sealed class UIWorldView : UIGraphic
{
    /// <summary>The world whose camera is drawn; nothing is drawn while it is null.</summary>
    public World? View { get; set; }
    public override bool BlocksPointer { get; set; }
}
