using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Services;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Core;

/// <summary>
/// The end of a run is the only moment that calls the code of the save, the run's replay and the leaderboard: the
/// first result of a process compiled some 80 methods in its frame (12 ms of a 17 ms update). Once per process, while
/// the main scene is built, a worker thread compiles that code and runs its encoders on throwaway values. It writes no
/// file and touches nothing of the scene; the few jobs it queues on the background writer do nothing.
/// </summary>
public static class ResultWarmUp
{
    private static readonly BackgroundWarmUp once = new("the result");

    /// <summary>Starts the warm-up (the first call of a process; later calls return the same task).</summary>
    public static Task Start(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return once.Start(() => Warm(world));
    }

    internal static void Run(World world) => once.Run(() => Warm(world));

    private static void Warm(World world)
    {
        CodeWarmUp.Prepare(typeof(GameManager), nameof(GameManager.Result), nameof(GameManager.CharacterId));
        CodeWarmUp.Prepare(typeof(ScoreManager), nameof(ScoreManager.PowerUp));
        CodeWarmUp.Prepare(typeof(PlayData), nameof(PlayData.SaturatingAdd));
        new SimpleTimeSpan().Add(0, 0, 1);
        SaveDataManager.WarmUp(world);
        ReplayRecorder.WarmUp(world);
        LocalGameService.WarmUp(world);
    }
}
