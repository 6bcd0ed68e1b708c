/*
 * Checks that the player's side of the game stops allocating once it has warmed up. Play drives a
 * character with two options through frames of touch movement, held fire and falling coins. The
 * first call lets pools and lists grow, and the second runs under ThreadAllocations.During, which
 * must report 0. The order matters, because measuring first would count that growth.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Tests.Player;

public class PlayerAllocationTests
{
    [Fact]
    public void Steady_play_of_the_player_side_allocates_nothing_per_frame()
    {
        using var scene = new PlayerScene();
        scene.Host.Audio.MaxEvents = 256;
        var pool = new GameObject("Object Pool").AddComponent<ObjectPool>();
        CombatTemplates.ApplyTo(pool, CombatArt.Placeholder());
        scene.Gm.objectPool = pool;
        var catalog = CharacterCatalog.Build(ArtLibrary.Build(), null);
        var p = scene.Spawn(catalog.Characters[5]);          // two trailing options from the start
        Assert.Equal(2, p.options.Count);

        // Kept outside Play, so the measured call carries on at frame 600 with Moved and the same
        // circle instead of touching down again.
        int frame = 0;
        var random = new Random(7);
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // Finger 0 circles, the screen is held (every weapon fires), coins rain around the character.
                float a = frame * 0.05f;
                var finger = PlayerScene.Screen(new Vector2(2f * MathF.Cos(a), 2f * MathF.Sin(a)));
                // Clearing and adding avoids the new array that PlayerScene.Touch builds per call,
                // which would count in the measurement.
                scene.Input.ClearTouches();
                scene.Input.AddTouch(new Touch(0, frame == 0 ? TouchPhase.Began : TouchPhase.Moved, finger));
                scene.Input.PrimaryButton = true;
                if (frame % 3 == 0)
                {
                    var coin = pool.InstantiateCoin(ObjectPool.CoinType.S);
                    coin.Transform.Position = new Vector3(random.Next(-40, 40) / 10f, random.Next(-60, 60) / 10f, 0f);
                }
                scene.Host.World.Time.TimeScale = 1f;
                scene.Frame();
            }
        }

        Play(600);   // grows every pool, list and trail to its working size
        // A coin drops on every third frame, so the warm-up makes 200; more than 50 collected
        // shows that pick-up really ran.
        Assert.True(scene.Gm.Require(scene.Gm.scoreManager).Coin > 50);
        Assert.Equal(0, ThreadAllocations.During(() => Play(300)));
    }
}
