using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Hosting;

/// <summary>
/// Runs a world without a window or sound card, for tests, benchmarks and tools. The caller advances the clock and
/// writes the input; every frame is the world's own, the same as in a window (only nothing is drawn).
/// </summary>
public sealed class HeadlessHost
{
    public World World { get; }
    public HeadlessAudioDevice Audio { get; }

    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920)
    {
        Audio = new HeadlessAudioDevice();
        World = new World(Audio) { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        World.Current = World;
    }

    /// <summary>One frame of <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds = 1f / 60f) => World.Frame(seconds);

    public void StepFrames(int frames, float seconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Frames of <paramref name="frameSeconds"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        StepFrames(n, frameSeconds);
    }

    public void LoadScene(string name) => World.Scenes.LoadNow(name);
}
