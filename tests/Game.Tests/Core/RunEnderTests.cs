/*
 * Plays three runs in one headless scene and checks that RunEnder's hit arrives in each, although
 * Restart keeps the same GameManager. Frame steps the host first and then lets the ender act on
 * the world; the hit shows up as a log line that the capture counts. Saves go to a temporary
 * folder, which is deleted once the pending writes are drained.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Core;

/// <summary>The window tests' run ender (--end-runs-after) ends every run, a retry that keeps the scene as well.</summary>
public sealed class RunEnderTests : IDisposable
{
    private const string HitLine = "test: the character is hit";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-ender-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    public RunEnderTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Each_run_takes_its_hit_also_after_a_retry_that_keeps_the_scene()
    {
        var host = new HeadlessHost();
        World.Current = host.World;
        GameScenes.Register(host.World, TitleFixture.SharedContent.Value);
        host.World.Scenes.LoadNow(GameScenes.Main);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        var ender = new RunEnder(1f);
        void Frame() { host.Step(1f / 60f); ender.AfterFrame(host.World); }

        for (int run = 1; run <= 3; run++)
        {
            // At most 600 frames, ten seconds of play, so a run that never ends fails the next
            // assert instead of hanging.
            for (int i = 0; i < 60 * 10 && gm.state != GameManager.State.Result; i++) Frame();
            Assert.Equal(GameManager.State.Result, gm.state);
            // The log is not cleared between runs, so the count must equal the run number: two
            // lines after run 2.
            Assert.Equal(run, log.Messages.Count(m => m == HitLine));
            gm.Restart();
            for (int i = 0; i < 30; i++) Frame();
            Assert.Same(gm, GameManager.FindGameManager());   // the retry kept the scene
            Assert.Equal(GameManager.State.Playing, gm.state);
        }
        Assert.Empty(log.Errors);
    }
}
