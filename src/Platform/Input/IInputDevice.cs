namespace Mirrowisp.Platform.Input;

/// <summary>The keyboard, pointer, touches and pads of a window, read once at the start of each frame.</summary>
public interface IInputDevice
{
    /// <summary>Writes what is held and where the pointer is into <paramref name="input"/>; positions in screen pixels.</summary>
    void Read(InputState input, int screenWidth, int screenHeight);
}
