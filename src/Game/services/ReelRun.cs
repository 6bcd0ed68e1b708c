using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>
/// A run played by the autopilot in a world of its own, for the bonus reel: the playfield of the main scene with
/// no sound, no HUD and a save record that never reaches the disk. The owner steps it; the reel's panel shows its
/// camera.
/// </summary>
public sealed class ReelRun
{
    /// <summary>Frames of the reel run are never longer than this, so a stalled frame does not jump the picture.</summary>
    public const float LongestStep = 1f / 20f;

    private readonly AutoPilot pilot;
    private float sinceOver;

    private ReelRun(World world, GameManager game, AutoPilot pilot)
    {
        World = world;
        Game = game;
        this.pilot = pilot;
    }

    public World World { get; }
    public GameManager Game { get; }
    public int FramesPlayed { get; private set; }

    /// <summary>Seconds since the pilot's character fell (0 while it plays).</summary>
    public float SecondsSinceOver => sinceOver;

    /// <summary>
    /// Builds a run of the current stage (<see cref="GameManager.difficulty"/>) that starts at a level between 1 and
    /// <paramref name="highestLevel"/> on an area drawn from <paramref name="random"/> (a source for looks, apart
    /// from the run's own).
    /// </summary>
    public static ReelRun Start(GameContent content, int highestLevel, Random random)
    {
        var world = new World();   // a silent audio device of its own
        var previous = World.CurrentOrNull;
        World.Current = world;
        try
        {
            var game = MainScene.BuildForReel(world, content);
            var g = game.Require(game.stageGenerator);
            // The generator draws the first area from its own generator; shuffling the lists makes that draw ours.
            Shuffle(g.stageTemplates, random);
            Shuffle(g.itemStageTemplates, random);
            Shuffle(g.bossStageTemplates, random);
            g.level = random.Next(0, Math.Max(1, highestLevel));
            var pilot = new AutoPilot(world, game) { DecisionInterval = 2, ReactionFrames = 3 };
            return new ReelRun(world, game, pilot);
        }
        finally { World.Current = previous; }
    }

    /// <summary>Whether the pilot's character has fallen (or the run ended).</summary>
    public bool IsOver
    {
        get
        {
            var p = Game.player;
            return FramesPlayed > 0 && (p == null || !p.Exists || p.IsDying || Game.state == GameManager.State.Result);
        }
    }

    /// <summary>One frame of the run, steered by the pilot.</summary>
    public void Step(float seconds)
    {
        var previous = World.CurrentOrNull;
        World.Current = World;
        try
        {
            pilot.Steer();
            World.Frame(Math.Clamp(seconds, 0f, LongestStep));
            World.Input.EndFrame();
            FramesPlayed++;
            if (IsOver) sinceOver += Math.Clamp(seconds, 0f, LongestStep);
        }
        finally { World.Current = previous; }
    }

    private static void Shuffle<T>(List<T> list, Random random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
