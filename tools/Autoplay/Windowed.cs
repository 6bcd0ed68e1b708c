using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Tools.Autoplay;

/// <summary>
/// One run in a real window (under Xvfb on a build machine), played by the pilot, with a screenshot every few
/// seconds of play: a way to look at the formations and patterns the headless runs measure.
/// </summary>
public static class Windowed
{
    public static int Run(GameContent content, GameManager.Difficulty stage, string folder, float seconds, float every,
        int startLevel, string onlyArea, bool english = false)
    {
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "mirrowisp-autoplay-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Application.PersistentDataPath = data;
        var world = new World();
        World.Current = world;
        using var host = new RaylibHost(world, "Mirrowisp autoplay", withAudio: false) { ReadDeviceInput = false };
        GameManager.difficulty = stage;
        var gm = MainScene.Build(world, content);
        if (english) gm.saveDataManager.saveData.gameSettings.language = Mirrowisp.Game.Persistence.Language.English;
        Program.Restrict(gm, content, onlyArea, startLevel);
        var pilot = new AutoPilot(world, gm) { DecisionInterval = Program.Interval, ReactionFrames = Program.Reaction };
        float next = every;
        int shot = 0, peakBullets = 0, peakSprites = 0;
        float worstAverage = 0f;
        while (world.Time.UnscaledTime < seconds && host.Step())
        {
            pilot.Steer();
            peakBullets = Math.Max(peakBullets, gm.objectPool.activeBulletsList.Count);
            peakSprites = Math.Max(peakSprites, host.SpritesDrawn);
            if (host.FrameTimes.Count == FrameTimeHistory.Capacity) worstAverage = Math.Max(worstAverage, host.FrameTimes.AverageMilliseconds);
            if (world.Time.UnscaledTime >= next)
            {
                next += every;
                host.RequestScreenshot(Path.Combine(folder, $"{stage}-{shot++:00}-level{gm.stageGenerator.level}.png"));
            }
            if (gm.state == GameManager.State.Result) break;
        }
        Console.WriteLine($"{shot} screenshots in {folder}; level {gm.stageGenerator.level}");
        Console.WriteLine($"peak {peakBullets} bullets, {peakSprites} sprites drawn; worst 2-second average frame {worstAverage:0.0} ms; last: {host.FrameTimes}");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
