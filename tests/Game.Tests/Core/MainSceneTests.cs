/*
 * Runs the real main scene with its real content on the headless host, from loading through play,
 * a hit, the result and a restart. The constructor points the save path at a temporary folder and
 * registers the scenes; each test then sets the static choices, loads a scene by name and steps
 * frames. Logged errors are collected throughout, and tests either require that list to be empty
 * or look in it for a particular message. Dispose puts the static choices back, so tests do not
 * depend on their order.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Tests.Core;

/// <summary>The real main scene, with the real content, on the headless host.</summary>
public sealed class MainSceneTests : IDisposable
{
    /// <summary>
    /// Built on first use and shared by the whole class, since xUnit creates a new instance for
    /// each test. Tests must therefore change the built scene and not this content.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(GameContent.Build);
    private readonly HeadlessHost host = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-scene-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    private List<string> errors => log.Errors;

    public MainSceneTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        GameScenes.Register(host.World, Content.Value);
    }

    /// <summary>
    /// The static choices outlive the instance and would leak into the next test. Pending writes
    /// are drained first so that none is still using the folder when it is deleted.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The three stages start 60 ranks apart, at 1, 61 and 121, while the level shown begins at 1
    /// in all of them.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Difficulty.Normal, 1)]
    [InlineData(GameManager.Difficulty.Hard, 61)]
    [InlineData(GameManager.Difficulty.Hell, 121)]
    public void A_run_starts_with_the_chosen_character_and_stage_and_plays_without_errors(GameManager.Difficulty d, int firstRank)
    {
        // The choices are static and have to be set before LoadScene, because building the scene
        // and its first frame go by them.
        GameManager.difficulty = d;
        GameManager.selectedPlayer = 1;
        host.LoadScene(GameScenes.Main);
        host.Step();
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        Assert.NotNull(gm.player);
        Assert.Equal(new System.Numerics.Vector3(0, -5, 0), gm.player.Transform.Position);
        Assert.Equal(1, gm.Require(gm.stageGenerator).level);
        Assert.Equal(firstRank, gm.stageGenerator.rank);

        host.World.Input.SetKey(Key.Space, true);
        host.StepSeconds(8f);
        Assert.Empty(errors);
        Assert.True(gm.Require(gm.objectPool).activeBulletsList.Count > 0, "nothing is flying after 8 s of play");
    }

    [Theory]
    [InlineData(GameManager.Difficulty.Normal, Mirrowisp.Game.Content.Sounds.SoundNames.Stage0)]
    [InlineData(GameManager.Difficulty.Hell, Mirrowisp.Game.Content.Sounds.SoundNames.Stage2)]
    public void The_runs_music_is_ready_when_the_scene_is_built_before_its_first_frame_starts_it(GameManager.Difficulty d, string track)
    {
        GameManager.difficulty = d;
        host.LoadScene(GameScenes.Main);
        // Built, no frame run yet: the music voice is open with the stage's and the boss's track ready, none playing.
        var music = host.Audio.Channels.Single(c => c.Owner == "BGM");
        Assert.Equal(new[] { Content.Value.Music(track), Content.Value.Music(Mirrowisp.Game.Content.Sounds.SoundNames.Boss) }, music.Prepared);
        Assert.Null(music.Clip);

        // The first frame starts playback. Assert.Same requires the clip to be the very object the
        // content returns for the track, not an equal copy.
        host.Step();
        Assert.Same(Content.Value.Music(track), music.Clip);
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// Each round trip records the number of open voices, and all three counts must equal the
    /// first. One voice left behind per trip would give n, n+1, n+2 and fail.
    /// </summary>
    [Fact]
    public void Going_between_the_title_and_a_run_keeps_no_music_voices_of_the_scenes_left()
    {
        var open = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            host.LoadScene(GameScenes.Title);
            host.StepSeconds(0.2f);
            host.LoadScene(GameScenes.Main);
            host.StepSeconds(0.2f);
            open.Add(host.Audio.Channels.Count);
        }
        Assert.Equal(new[] { open[0], open[0], open[0] }, open);
        Assert.Single(host.Audio.Channels, c => c.Owner == "BGM");
        Assert.Empty(errors);
    }

    [Fact]
    public void A_hit_ends_the_run_and_restart_starts_a_fresh_run_of_the_same_stage_in_the_same_scene()
    {
        GameManager.difficulty = GameManager.Difficulty.Hard;
        host.LoadScene(GameScenes.Main);
        host.StepSeconds(1f);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        // Sends the hit directly, so the test does not depend on a bullet reaching the player. The
        // checks then follow the sequence: still frozen after 0.6 s, and on the result screen by
        // 1.9 s.
        gm.Require(gm.player).SendMessage("OnDamaged");
        Assert.True(gm.stopTime);
        host.StepSeconds(0.6f);
        Assert.True(gm.stopTime);                 // the 0.66 s freeze
        host.StepSeconds(1.3f);
        Assert.Equal(GameManager.State.Result, gm.state);
        Writes.Drain();                           // the result queued its save on the background writer
        Assert.True(File.Exists(Path.Combine(folder, "Save Data.json")));

        gm.Restart();
        host.StepSeconds(0.5f);                   // the fade, then the reset at the end of a frame
        var fresh = Assert.IsType<GameManager>(GameManager.FindGameManager());
        Assert.Same(gm, fresh);                   // the scene is reset for the new run, not built again
        Assert.Equal(GameManager.State.Playing, fresh.state);
        // Rank 61 is where Hard starts, so the reset went back to the beginning of the chosen
        // stage. The play count of 1 shows that the record of the first run was kept through it.
        Assert.Equal(61, fresh.Require(fresh.stageGenerator).rank);
        Assert.Equal(1, fresh.Require(fresh.saveDataManager).saveData.playData.gamePlayedTimes);
        host.Step();
        Assert.Single(host.World.Objects, o => o.Name == "BGM Loader" && !o.IsDestroyed);   // the first one survives, the copy goes
        Assert.Empty(errors);
    }

    /// <summary>
    /// Pairs the piece to take away with the text the log must contain. The first string has to
    /// match a case of the switch below, or the scene is built whole and the expected error never
    /// comes.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "stage generator", "Main/Game Controller: missing GameManager.stageGenerator (StageGenerator)" },
        { "object pool", "Main/Game Controller: missing GameManager.objectPool (ObjectPool)" },
        { "character without hit points", "Main/broken ninja: missing component Aircraft" },
    };

    /// <summary>A scene built with one piece missing says, when it starts, which object lacked what.</summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_run_missing_one_piece_reports_the_object_path_and_what_it_lacked(string piece, string expected)
    {
        // Registers the main scene's name again, so LoadScene uses this builder in place of the
        // one from the constructor. The piece is removed after the build but before any frame
        // runs, so the scene starts with the gap.
        host.World.Scenes.Register(GameScenes.Main, w =>
        {
            var gm = MainScene.Build(w, Content.Value);
            switch (piece)
            {
                case "stage generator": gm.stageGenerator = null; break;
                case "object pool": gm.objectPool = null; break;
                case "character without hit points":
                    // This character has a controller and nothing else, so the missing Aircraft
                    // shows up when the run starts and not while the scene is built.
                    gm.playerTemplates = new[] { new Template<Game.Player.PlayerController>("broken ninja", root => root.AddComponent<Game.Player.PlayerController>()) };
                    break;
            }
        });
        host.LoadScene(GameScenes.Main);
        host.World.Input.SetKey(Key.Space, true);
        host.StepSeconds(3f);
        // Other errors may follow from the missing piece, so one match is enough. On failure the
        // message lists everything that was logged.
        Assert.True(errors.Exists(e => e.Contains(expected, StringComparison.Ordinal)), string.Join("\n", errors));
    }
}
