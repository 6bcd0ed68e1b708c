using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.UI;

/// <summary>Music and sound effects of a scene. (Being completed.)</summary>
public sealed class AudioManager : Component
{
    public void PauseBGM() { }
    public void ResumeBGM() { }
}
