using Mirrowisp.Game.Content;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Core;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    /// <summary>The title with its menus: the first scene, and where a run's end returns.</summary>
    public const string Title = "Title";
    /// <summary>The run.</summary>
    public const string Main = "Main";

    public static void Register(World world, GameContent content)
    {
        MainScene.Register(world, content);
        TitleScene.Register(world, content, content.Characters.Characters);
    }

    /// <summary>What a run may allocate before a collection is allowed after all (ten minutes take about 15 MiB).</summary>
    public const long RunAllocationBudget = 32L * 1024 * 1024;

    /// <summary>
    /// What a retry leaves of the pause for the new run at least, else it begins a new pause: a run allocates about 1.3
    /// MiB a minute (mostly the areas built again after each change), so this lasts more than a quarter of an hour.
    /// </summary>
    public const long RunAllocationLeft = 24L * 1024 * 1024;

    /// <summary>
    /// A run allocates a few megabytes in ten minutes (new stage areas mostly): with the collector held off from its
    /// start (whose loading frame pays for one collection) until the scene is left, no collection interrupts play.
    /// </summary>
    public static void HoldCollectionsDuringRuns(World world)
    {
        world.Scenes.SceneLoaded += name =>
        {
            if (name == Main) CollectionPause.Begin(RunAllocationBudget);
            else CollectionPause.End();
        };
        // A retry that reset the run in place allocated next to nothing: the pause goes on while enough is left for a
        // long run; otherwise the retry's frame, under the fade, collects and a new pause begins.
        world.Scenes.SceneReset += name =>
        {
            if (name == Main) CollectionPause.Continue(RunAllocationBudget, RunAllocationLeft);
        };
    }

    /// <summary>The title when it exists, else straight into a run.</summary>
    public static string FirstScene(World world) => world.Scenes.IsRegistered(Title) ? Title : Main;
}
