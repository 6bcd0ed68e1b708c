/*
 * Hangs the object pool and the stage generator on child objects of the hub, fills each from the
 * built content, and hands both to the game manager together with the playable characters.
 */
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

/// <summary>Connects the combat, player and stage content to the main scene's hub.</summary>
internal static class MainSceneWiring
{
    public static void Connect(World world, GameContent content, GameManager gm, GameObject hub)
    {
        var poolGo = hub.CreateChild("Object Pool");
        var pool = poolGo.AddComponent<ObjectPool>();
        // An unknown coin sound name throws here, before the manager gets its pool.
        CombatTemplates.ApplyTo(pool, content.Combat, content.Sound(SoundNames.Coin));
        gm.objectPool = pool;

        gm.playerTemplates = content.Characters.Characters;

        var generator = hub.CreateChild("Stage Generator").AddComponent<Enemies.StageGenerator>();
        content.Stages.ApplyTo(generator);
        gm.stageGenerator = generator;
    }
}
