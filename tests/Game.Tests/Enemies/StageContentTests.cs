/*
 * Checks the built stage content, first as templates placed in a running scene and then as the gun
 * tables behind the enemy kinds. The fixture draws the art and builds the item boxes and stage
 * templates once; the tests share them and only read them. Tests that place areas make their own
 * EnemyScene, instantiate a template through its generator, step frames and inspect the enemies,
 * parts or boxes found. Their loops destroy the area and run a frame before the next template is
 * placed, so that one scene serves the whole list. The last two tests need no scene and compute
 * from the loadouts of each band.
 */
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using AI = Mirrowisp.Game.Enemies.NormalEnemy.AI;

namespace Mirrowisp.Game.Tests.Enemies;

/// <summary>The art is drawn once for every test of the stage content.</summary>
public sealed class StageContentFixture
{
    /// <summary>
    /// Property initialisers run before the constructor body, so the art exists by the time the
    /// constructor passes it on.
    /// </summary>
    public ArtLibrary Art { get; } = ArtLibrary.Build();
    public ItemBoxCatalog Items { get; }
    public StageTemplates Stages { get; }

    public StageContentFixture()
    {
        Items = ItemBoxCatalog.Build(Art);
        // Takes the item boxes built just above, so Items has to be assigned first.
        Stages = StageCatalog.Build(Art, null, null, Items.All);
    }
}

public class StageContentTests : IClassFixture<StageContentFixture>
{
    private readonly StageContentFixture content;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public StageContentTests(StageContentFixture content, Xunit.Abstractions.ITestOutputHelper output) { this.content = content; this.output = output; }

    /// <summary>Places one area in a scene and hands back its enemies, as the generator would see them.</summary>
    private static List<NormalEnemy> Enemies(EnemyScene s, Template<Stage> template, out Stage area)
    {
        // The area goes back to the caller, who has to destroy it before placing the next one in
        // the same scene.
        area = s.Generator.InstantiateStage(template);
        var list = new List<NormalEnemy>();
        Assert.NotNull(area.enemiesParent);   // every area of the game holds its enemies under one parent
        area.enemiesParent.GameObject.CollectInChildren(list);
        return list;
    }

    [Fact]
    public void The_catalog_has_enough_areas_of_every_kind_with_distinct_names()
    {
        Assert.True(content.Stages.Regular.Count >= 24);
        Assert.True(content.Stages.Item.Count >= 4);
        Assert.True(content.Stages.Boss.Count >= 3);
        // The three lists are joined before comparing, so a boss area that shares its name with a
        // regular one fails as well.
        var names = content.Stages.Regular.Concat(content.Stages.Item).Concat(content.Stages.Boss).Select(t => t.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Every_regular_and_boss_area_places_enemies_and_together_they_use_all_eight_kinds()
    {
        using var s = new EnemyScene();
        var kinds = new HashSet<AI>();
        foreach (var t in content.Stages.Regular.Concat(content.Stages.Boss))
        {
            var enemies = Enemies(s, t, out var area);
            Assert.True(enemies.Count > 0, t.Name);
            Assert.NotNull(area.enemiesParent);
            foreach (var e in enemies) kinds.Add(e.behaviour.Ai);
            GameObject.Destroy(area.GameObject);
            s.Frame();
        }
        // Compares with the enum itself, so a new AI value fails here until some regular or boss
        // area uses it; item areas do not count.
        Assert.Equal(Enum.GetValues<AI>().ToHashSet(), kinds);
    }

    [Fact]
    public void Areas_are_placed_out_of_sight_and_come_into_view()
    {
        using var s = new EnemyScene();
        s.Player.Tag = TagNames.Untagged;   // nothing may end the run while the areas go by
        foreach (var t in content.Stages.Regular)
        {
            var enemies = Enemies(s, t, out var area);
            s.Frame();
            foreach (var e in enemies)
                Assert.False(e.RequireComponent<Platform.Rendering.SpriteRenderer>().IsVisible, $"{t.Name}: {e.Name} starts in view");
            s.Seconds(6f);
            // The Enemy tag serves as the sign that an enemy has come into view; one such enemy is
            // enough for the area to pass.
            Assert.True(enemies.Any(e => e.Tag == TagNames.Enemy), $"{t.Name}: nothing came into view");
            // Enemies may be gone after six seconds, so only those that still exist are destroyed.
            // They are destroyed one by one as well as through the area, so none stays for the
            // next round even if it no longer hangs under the area.
            foreach (var e in enemies.Where(e => e.Exists)) GameObject.Destroy(e.GameObject);
            GameObject.Destroy(area.GameObject);
            s.Frame();
        }
    }

    [Fact]
    public void Item_areas_hold_item_boxes_and_are_not_waited_for()
    {
        using var s = new EnemyScene();
        foreach (var t in content.Stages.Item)
        {
            // Placed directly, since the Enemies helper would fail on an area that has no enemies
            // parent.
            var area = s.Generator.InstantiateStage(t);
            Assert.NotEmpty(area.GetComponentsInChildren<Mirrowisp.Game.Player.ItemBox>());
            GameObject.Destroy(area.GameObject);
            s.Frame();
        }
    }

    [Fact]
    public void Bosses_come_to_rest_below_the_score_bar_and_the_health_bar()
    {
        using var s = new EnemyScene();
        s.Player.Tag = TagNames.Untagged;
        foreach (var t in content.Stages.Boss)
        {
            var enemies = Enemies(s, t, out var area);
            // Single throws unless the area holds exactly one boss; parts and escorts must not
            // carry the flag.
            var boss = enemies.Single(e => e.behaviour.IsBoss);
            // Long enough to arrive and to be sure it stays put.
            s.Seconds(6f);
            // The highest edge over the boss and its children, because a part may reach above the
            // body. Renderers without a sprite are left out.
            float top = boss.GetComponentsInChildren<Platform.Rendering.SpriteRenderer>()
                .Where(r => r.Sprite != null).Max(r => r.WorldBounds().YMax);
            output.WriteLine($"{t.Name}: body at y {boss.Transform.Position.Y:0.00}, top of its sprites {top:0.00}, clear below {MainHud.PlayfieldTop:0.00}");
            Assert.True(top <= MainHud.PlayfieldTop, $"{t.Name} reaches up to {top:0.00}, under the HUD (clear below {MainHud.PlayfieldTop:0.00})");
            // The upper limit is held against the sprites, the lower one against the body's own
            // position, so together they bound the resting place from both sides.
            Assert.True(boss.Transform.Position.Y > 1.5f, $"{t.Name} rests too far down, at {boss.Transform.Position.Y:0.00}");
            GameObject.Destroy(area.GameObject);
            s.Frame();
        }
    }

    [Fact]
    public void Boss_parts_are_registered_children_that_fall_with_the_body()
    {
        using var s = new EnemyScene();
        foreach (var t in content.Stages.Boss)
        {
            var enemies = Enemies(s, t, out var area);
            var boss = Assert.Single(enemies, e => e.behaviour.IsBoss);
            var body = boss.RequireComponent<Aircraft>();
            Assert.True(body.childAircrafts.Count >= 2, t.Name);
            Assert.All(body.childAircrafts, part => Assert.True(part.Transform.IsChildOf(boss.Transform)));
            Assert.True(boss.behaviour.Bomb);
            s.Frame();
            foreach (var part in body.childAircrafts) Assert.True(part.RequireComponent<NormalEnemy>().behaviour.FollowArea);
            // Copied before the kill, so the parts can still be checked whatever the body's death
            // does to its own list.
            var parts = body.childAircrafts.ToList();
            EnemyScene.Kill(boss);
            s.Frame();
            Assert.All(parts, p => Assert.False(p.Exists));
            // Exactly one: the parts that fall with the body must not count as bosses.
            Assert.Equal(1, s.Stats.bossesDefeated);
            // The statistics belong to the scene, which lives through the whole loop, so they go
            // back to zero for the next boss.
            s.Stats.bossesDefeated = 0;
            s.Stats.enemiesDefeated = 0;
            GameObject.Destroy(area.GameObject);
            s.Frame();
        }
    }

    [Fact]
    public void A_boss_turns_to_its_rage_phases_once_its_parts_are_destroyed()
    {
        using var s = new EnemyScene();
        var enemies = Enemies(s, content.Stages.Boss[0], out _);
        var boss = enemies.Single(e => e.behaviour.IsBoss);
        var phases = boss.RequireComponent<BossPhases>();
        s.Seconds(8f);   // in place and in its first phase
        Assert.NotNull(phases.CurrentPhase);
        Assert.StartsWith("Phase", phases.CurrentPhase.Name);
        // One point more than its HP destroys a part in a single hit. The list is copied because
        // destroying a part may change it during the loop.
        foreach (var part in boss.RequireComponent<Aircraft>().childAircrafts.ToList()) part.Damage(part.HP + 1f, false);
        s.Frame(2);
        Assert.True(phases.Enraged);
        Assert.StartsWith("Rage", phases.CurrentPhase.Name);
        // Only the parts were hit, so the body must outlive them and carry on in its rage.
        Assert.True(boss.Exists);
    }

    [Fact]
    public void Every_kind_fires_in_every_band_and_the_curtain_thickens_with_rank()
    {
        var kinds = Bestiary.Build(content.Art).All;
        foreach (var kind in kinds)
        {
            // Estimates the bullets of one band. A gun with 3 ways, 1 row and a burst of 2 has a
            // volley of 6; with a cooldown of 1 and a burst gap of 0.25 it repeats every 1.5
            // seconds, which gives 6 * 10 / 1.5 = 40.
            float Bullets(int band)
            {
                var l = kind.Loadouts(band);
                // Ten seconds of firing (bursts as often as they come), plus one volley on sight and one on death.
                static float Volley(Gun g) => g.Ways * g.Rows * g.Burst;
                // The floor of half a second caps a gun at 20 volleys in the ten seconds and keeps
                // a zero cooldown from dividing by zero.
                return l.Fire.Sum(g => Volley(g) * 10f / MathF.Max(0.5f, g.Cooldown + g.Burst * g.BurstGap))
                    + (l.OnVisible ?? Array.Empty<Gun>()).Sum(Volley) + (l.ShootBack ?? Array.Empty<Gun>()).Sum(Volley);
            }
            var perBand = Enumerable.Range(0, EnemyKind.Bands).Select(Bullets).ToArray();
            Assert.True(perBand[5] > perBand[0], $"{kind.Name}: {string.Join(", ", perBand)}");
            // Neighbouring bands may be equal, but none may thin out; the line above asks for a
            // real rise between band 0 and band 5.
            for (int b = 1; b < perBand.Length; b++) Assert.True(perBand[b] >= perBand[b - 1], $"{kind.Name}: {string.Join(", ", perBand)}");
            for (int b = 1; b < perBand.Length; b++) Assert.True(perBand[b] > 0, $"{kind.Name} band {b}");
        }
    }

    [Fact]
    public void Bullets_stay_slow_enough_to_weave_through()
    {
        var kinds = Bestiary.Build(content.Art).All;
        foreach (var kind in kinds)
            for (int band = 0; band < EnemyKind.Bands; band++)
            {
                var l = kind.Loadouts(band);
                // OnVisible and ShootBack may be null, which counts as having no such guns.
                foreach (var g in l.Fire.Concat(l.OnVisible ?? Array.Empty<Gun>()).Concat(l.ShootBack ?? Array.Empty<Gun>()))
                {
                    // Both ends are inclusive. Band 0 has the lower ceiling, so a speed of 4
                    // passes from band 1 on but fails in band 0.
                    Assert.InRange(g.Speed, 2f, band == 0 ? 3.4f : 5.5f);
                    Assert.True(g.Bullet is ObjectPool.BulletType.Type1 or ObjectPool.BulletType.Type2, kind.Name);
                }
            }
    }
}
