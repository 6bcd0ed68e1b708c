using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    public const string Title = "Title";
    public const string Main = MainScene.Name;

    public static void Register(World world, GameContent content)
    {
        MainScene.Register(world, content);
        TitleScene.Register(world, content, content.Characters.Characters);
    }

    /// <summary>The title when it exists, else straight into a run.</summary>
    public static string FirstScene(World world) => world.Scenes.IsRegistered(Title) ? Title : Main;
}
