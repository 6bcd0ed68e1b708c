using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

/// <summary>Connects the combat, player and stage content to the main scene's hub.</summary>
internal static class MainSceneWiring
{
    public static void Connect(World world, GameContent content, GameManager gm, GameObject hub)
    {
    }
}
