using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.UI;

/// <summary>Backdrop choice, the grayscale freeze effect and camera shakes.</summary>
public sealed class CameraEffectManager : Component
{
}
