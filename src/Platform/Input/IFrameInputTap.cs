using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Input;

/// <summary>
/// Hooks at the two points of a frame where what comes from outside enters: before the clock advances (a replay
/// restores the state that decides how the frame's time is counted) and right after the devices are read (a recorder
/// notes the input, a replay overwrites it).
/// </summary>
public interface IFrameInputTap
{
    void BeforeClock(World world);
    void AfterInputRead(World world);
}
