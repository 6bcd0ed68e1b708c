/*
 * Records autopilot runs and checks that playing a recording leads to the same end. Record builds
 * the main scene on a headless host, lets the pilot and the test's extra keys steer it, and
 * returns the replay read back from the written file; the tests pass that to ReplayCheck.Verify or
 * step a ReplayPlayback themselves. Stage, character, key bindings and data path are static state,
 * so the constructor points the path at a temporary folder and Dispose returns the choices and
 * keys to their defaults for the tests that follow.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Tests.Replays;

/// <summary>Runs recorded in this process and played again: on other threads, with the player's own keys.</summary>
public sealed class ReplayPlaybackTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-playback-" + Guid.NewGuid().ToString("N"));
    private static GameContent Content => TitleFixture.SharedContent.Value;

    public ReplayPlaybackTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        Log.WriteToConsole = false;
    }

    public void Dispose()
    {
        PlayerKeys.Use(new KeyBindings(), null);
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        Log.WriteToConsole = true;
        // Writes still waiting must finish before the folder goes. A folder that cannot be deleted
        // afterwards does not fail the test.
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The pilot plays <paramref name="frames"/> frames of <paramref name="stage"/>; <paramref name="extraKeys"/> may
    /// hold keys of its own on a frame. Returns the run's replay as written.
    /// </summary>
    internal static Replay Record(GameManager.Difficulty stage, int character, int frames, Action<InputState, int>? extraKeys = null)
    {
        // A caller may have a world of its own, as the viewer tests do, so it is put back even
        // when the recording throws.
        var previous = World.CurrentOrNull;
        try { return RecordIn(new HeadlessHost(), stage, character, frames, extraKeys); }
        finally { World.Current = previous; }
    }

    private static Replay RecordIn(HeadlessHost host, GameManager.Difficulty stage, int character, int frames, Action<InputState, int>? extraKeys)
    {
        GameManager.difficulty = stage;
        GameManager.selectedPlayer = character;
        var gm = MainScene.Build(host.World, Content);
        var pilot = new AutoPilot(host.World, gm) { DecisionInterval = 5, ReactionFrames = 9 };
        // The frame count is an upper limit, since the result screen ends the loop early. The
        // pilot steers first, so the extra keys can override it before the step reads the input.
        for (int i = 0; i < frames && gm.state != GameManager.State.Result; i++)
        {
            pilot.Steer();
            extraKeys?.Invoke(host.World.Input, i);
            // Frames 13, 110, 207 and so on last 1/45 s instead of 1/60 s, so a playback with a
            // fixed step would part from the run.
            host.Step(i % 97 == 13 ? 1f / 45f : 1f / 60f);
        }
        // Finish also closes a run cut off by the frame limit. The type check fails here if no
        // path comes back.
        gm.Require(gm.replayRecorder).Finish();
        return ReplayFile.Read(Assert.IsType<string>(gm.replayRecorder.WaitUntilWritten()));
    }

    [Fact]
    public void A_run_with_fire_and_focus_on_keys_of_the_player_s_choice_plays_again_to_the_same_end()
    {
        // Fire on Z and focus on X: a replay that held Space and ignored focus would part from this run.
        var keys = new KeyBindings();
        Assert.True(keys.TryBind(GameAction.Fire, Key.Z, out _));
        Assert.True(keys.TryBind(GameAction.Focus, Key.X, out _));
        var replay = Record(GameManager.Difficulty.Normal, 1, 1500, (input, i) =>
        {
            // After the scene's first frame, which applies the keys of the save.
            if (i == 1) PlayerKeys.Use(keys, input);
            // This undoes the pilot's Space, so Z is what can fire once the new bindings are in
            // use. X is down for the first 220 of every 400 frames, giving stretches with focus
            // and without.
            input.SetKey(Key.Space, false);
            input.SetKey(Key.X, i % 400 < 220);
        });
        Assert.Contains(replay.Frames.Take(replay.FrameCount), f => f.Focus);
        Assert.Contains(replay.Frames.Take(replay.FrameCount), f => f.Fire);
        Assert.True(replay.Score > 0, "the pilot scored nothing: its fire key did not fire");

        // Played back with the default keys, the run is the same.
        PlayerKeys.Use(new KeyBindings(), null);
        var verdict = ReplayCheck.Verify(replay, Content);
        Assert.True(verdict.Matches, $"parted at frame {verdict.FirstParting}; score {verdict.Score} of {replay.Score}");
    }

    [Fact]
    public void A_run_the_player_paused_and_resumed_plays_again_to_the_same_end()
    {
        // The playfield a replay plays in has no sound: pausing it must not need the music.
        var replay = Record(GameManager.Difficulty.Normal, 0, 900, (input, i) => input.SetKey(Key.P, i == 300 || i == 420));
        // P is down on frames 300 and 420 alone: one press to pause, one to resume. Without a
        // recorded frame with the menu open, the test would say nothing about pausing.
        Assert.Contains(replay.Frames.Take(replay.FrameCount), f => f.MenuOpen);
        var verdict = ReplayCheck.Verify(replay, Content);
        Assert.True(verdict.Matches, $"parted at frame {verdict.FirstParting}; score {verdict.Score} of {replay.Score}");
    }

    [Fact]
    public async Task Replays_checked_on_worker_threads_match_while_this_thread_plays_a_run_of_another_stage_whose_choice_stays()
    {
        var replays = new[]
        {
            Record(GameManager.Difficulty.Hell, 0, 1800),
            Record(GameManager.Difficulty.Hard, 2, 1800),
        };
        // Neither recording used Normal or character 1, so a check that leaked its own choice into
        // this thread's would fail the asserts below.
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 1;
        // ToArray starts both checks now; left lazy, the query would start new ones on each pass
        // over it.
        var checks = replays.Select(r => Task.Run(() => ReplayCheck.Verify(r, Content))).ToArray();
        // Meanwhile this thread plays a reel of Normal, as the title's bonus would.
        var reel = ReelRun.Start(Content, 10, new Random(3));
        while (!checks.All(c => c.IsCompleted)) reel.Step(1f / 60f);
        // Asserted before the await, after which the test may go on in another thread.
        Assert.Equal(GameManager.Difficulty.Normal, GameManager.difficulty);
        Assert.Equal(1, GameManager.selectedPlayer);
        Assert.True(reel.FramesPlayed > 0);
        var verdicts = await Task.WhenAll(checks);
        foreach (var (v, replay) in verdicts.Zip(replays))
        {
            Assert.True(v.Matches, $"{replay.Stage}: parted at frame {v.FirstParting}; level {v.Level} of {replay.Level}, score {v.Score} of {replay.Score}");
        }
    }

    [Fact]
    public void A_playback_counts_its_frames_and_seconds_and_finds_the_frame_of_the_hit()
    {
        var replay = Record(GameManager.Difficulty.Hell, 0, 60 * 60 * 3);
        var playback = ReplayPlayback.Start(replay, Content);
        Assert.Equal((0, replay.FrameCount, false), (playback.FramesPlayed, playback.TotalFrames, playback.Done));
        for (int i = 0; i < 100; i++) Assert.True(playback.Step());
        Assert.Equal(100, playback.FramesPlayed);
        // The recorded times differ from frame to frame, so the expected seconds are their sum and
        // not 100/60.
        Assert.Equal(replay.Frames.Take(100).Sum(f => (double)f.Delta), playback.SecondsPlayed, 6);
        playback.PlayToEnd();
        Assert.True(playback.Done);
        Assert.False(playback.Step());
        Assert.True(playback.Verdict().Matches);
        // A run stopped by the limit of 10,800 frames may have no hit to find. In one that ended,
        // the hit lies at least 60 frames before the last.
        if (replay.Ended) Assert.InRange(playback.HitFrame, 100, replay.FrameCount - 60);
    }
}
