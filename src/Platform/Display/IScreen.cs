using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Display;

/// <summary>Where a world's frames are drawn: a window, supplied by the host.</summary>
public interface IScreen
{
    /// <summary>At the start of a frame: sets the world's screen size to the drawable size now (the window may have been resized).</summary>
    void BeginFrame(World world);

    /// <summary>Draws the frame as the world stands at its end.</summary>
    void Draw(World world);
}
