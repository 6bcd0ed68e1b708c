namespace Mirrowisp.Platform.Display;

/// <summary>
/// Writes what the window shows to a PNG file. The host reads the next drawn frame (world, widgets and fades) and
/// encodes it off the game's thread, so a capture never stalls a frame.
/// </summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for the next drawn frame to be written to <paramref name="path"/> (its folder is created when missing).
    /// The file appears whole or not at all. An existing file is kept unless <paramref name="replaceExisting"/> is
    /// set. <paramref name="completed"/> runs on the game's thread, at the start of a later frame, with true once the
    /// file is in place and false when nothing was written (the reason is logged).
    /// </summary>
    void Capture(string path, Action<bool>? completed = null, bool replaceExisting = false);
}
