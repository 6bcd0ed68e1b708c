/*
 * Checks how the stage generator starts a run, picks regular, boss and item areas, replaces
 * finished ones and grades results. Run builds a scene whose templates write each placement to a
 * log together with the generator's level and rank at that moment. Tests then move on either by
 * killing the remaining enemies and stepping frames, which exercises the generator's own check for
 * a finished area, or by calling NextStageArea directly to reach high levels quickly. The log and
 * the generator's state are compared afterwards. The tests at the end need no scene: they check
 * static lookups by level, score and stage number.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Platform.Core;
using AI = Mirrowisp.Game.Enemies.NormalEnemy.AI;

namespace Mirrowisp.Game.Tests.Enemies;

public class StageGeneratorTests
{
    /// <summary>Which kind of area was placed at which level, as the areas' templates saw it when placed.</summary>
    private sealed class Placements
    {
        /// <summary>
        /// In order of placement. Level and rank are -1 if an area was placed before the scene
        /// variable was set.
        /// </summary>
        public readonly List<(string kind, int level, int rank)> Log = new();
        public int Count(string kind) => Log.Count(p => p.kind == kind);
        public IEnumerable<int> Levels(string kind) => Log.Where(p => p.kind == kind).Select(p => p.level);
    }

    /// <summary>A scene whose generator draws from one regular, one boss and one item template, each with one enemy far above the view.</summary>
    private static (EnemyScene scene, Placements placed) Run(GameManager.Difficulty difficulty = GameManager.Difficulty.Normal,
        int dropItemBoxRate = 8, Action<StageGenerator>? configure = null, int enemiesPerArea = 1)
    {
        // The templates capture the scene variable, which is still null while the EnemyScene is
        // being constructed. Hence the order here: declare it, define the templates, construct
        // with start: false, and only then step the frame that places the first area. Callers
        // receive a run that already stands in its first area and have to dispose the scene.
        var placed = new Placements();
        EnemyScene? scene = null;
        // The area itself may be built ahead of time; what the test watches happens in the world when it is placed.
        Template<Stage> Area(string kind) => new(kind, root =>
        {
            var stage = root.AddComponent<Stage>();
            var enemies = root.CreateChild("Enemies");
            stage.enemiesParent = enemies.Transform;
            return stage;
        }, root =>
        {
            // Relies on the build step above making Enemies the first child of the root.
            var enemies = root.Transform.GetChild(0).GameObject;
            var g = scene?.Generator;
            placed.Log.Add((kind, g?.level ?? -1, g?.rank ?? -1));
            // Enemies stand one unit apart at height 30 and follow their area, so they stay alive
            // until a test kills them. With enemiesPerArea at 0 the area stays empty.
            for (int i = 0; i < enemiesPerArea; i++) scene?.Enemy(new Vector2(i, 30f), parent: enemies, behaviour: b => b with { FollowArea = true });
        });
        scene = new EnemyScene(difficulty, g =>
        {
            g.stageTemplates.Add(Area("regular"));
            g.bossStageTemplates.Add(Area("boss"));
            g.itemStageTemplates.Add(Area("item"));
            // Runs after the default templates are added, so a test can clear or replace them, and
            // before the first frame, so its settings count from the first area on.
            configure?.Invoke(g);
        }, dropItemBoxRate, start: false);
        scene.Frame();
        return (scene, placed);
    }

    private static void KillCurrentArea(EnemyScene s)
    {
        // Works on a copy, since a kill may change the remaining enemies during the loop; HP + 1
        // kills in one hit.
        foreach (var a in s.Generator.RemainingEnemies.ToArray()) a.Damage(a.HP + 1f, false);
    }

    [Theory]
    [InlineData(GameManager.Difficulty.Normal, 1)]
    [InlineData(GameManager.Difficulty.Hard, 61)]
    [InlineData(GameManager.Difficulty.Hell, 121)]
    public void The_first_area_has_the_start_rank_of_the_difficulty_and_level_one(GameManager.Difficulty difficulty, int rank)
    {
        var (s, placed) = Run(difficulty);
        using (s)
        {
            Assert.Equal(rank, s.Generator.rank);
            Assert.Equal(1, s.Generator.level);
            // The log holds the values seen during placement, so this also shows that rank and
            // level are set before the first area is placed.
            Assert.Equal(("regular", 1, rank), Assert.Single(placed.Log));
            Assert.Single(s.Generator.RemainingEnemies);
        }
    }

    [Theory]
    [InlineData(GameManager.Difficulty.Normal)]
    [InlineData(GameManager.Difficulty.Hell)]
    public void Without_the_difficulty_rule_every_stage_starts_at_the_designers_rank(GameManager.Difficulty difficulty)
    {
        // A start rank of 40 matches none of the ranks that the difficulties give, so a difficulty
        // rule still at work would show.
        var (s, _) = Run(difficulty, configure: g => { g.isChangeRankWithDifficulty = false; g.startRank = 40; });
        using (s)
        {
            Assert.Equal(40, s.Generator.rank);
            Assert.Equal(1, s.Generator.level);
        }
    }

    [Fact]
    public void The_generator_seeds_the_run_from_the_second_of_the_day()
    {
        var (s, _) = Run();
        using (s)
        {
            var expected = new GlobalRandom();
            // 10:20:30 gives 36000 + 1200 + 30 = 37230 as the seed.
            expected.InitState(10 * 3600 + 20 * 60 + 30);
            expected.Range(0, 1);   // the pick of the first area
            var world = s.Host.World.Random;
            // Equal next values mean the same seed and the same number of draws. An extra draw in
            // the generator before this point would shift the sequence and fail here.
            Assert.Equal(expected.Value, world.Value);
        }
    }

    [Fact]
    public void Every_thirtieth_level_is_a_boss_and_multiples_of_the_item_rate_bring_an_item_area()
    {
        var (s, placed) = Run(dropItemBoxRate: 8);
        using (s)
        {
            // Run has already placed level 1, so 119 calls lead to level 120.
            for (int i = 1; i < 120; i++) s.Generator.NextStageArea();
            Assert.Equal(new[] { 30, 60, 90, 120 }, placed.Levels("boss"));
            Assert.Equal(Enumerable.Range(1, 15).Select(k => 8 * k), placed.Levels("item"));
            // 120 levels less 4 boss levels. The 15 item areas take nothing away, because they
            // come in addition to the regular or boss area of their level. 120 is the least common
            // multiple of 8 and 30, so it is the first level with both an item area and a boss.
            Assert.Equal(116, placed.Count("regular"));
            Assert.Equal(120, s.Generator.level);
            Assert.Equal(120, s.Generator.rank);
            // Level 120 placed both, the item area first.
            Assert.Equal(new[] { "item", "boss" }, placed.Log.TakeLast(2).Select(p => p.kind));
        }
    }

    [Fact]
    public void Rank_and_level_rise_by_one_per_area_and_the_old_area_is_destroyed()
    {
        var (s, placed) = Run(GameManager.Difficulty.Hard);
        using (s)
        {
            // Kept so that the old area can be examined after the generator has moved on to
            // another.
            var first = s.Generator.CurrentStage;
            KillCurrentArea(s);
            s.Frame(2);
            // Hard starts at rank 61, so the second area has 62 while the level goes from 1 to 2.
            Assert.Equal(62, s.Generator.rank);
            Assert.Equal(2, s.Generator.level);
            Assert.NotNull(first);
            Assert.False(first.Exists);
            Assert.NotSame(first, s.Generator.CurrentStage);
            Assert.Equal(2, placed.Count("regular"));
        }
    }

    [Fact]
    public void An_area_is_finished_only_when_every_enemy_is_destroyed_or_inactive()
    {
        var (s, placed) = Run(enemiesPerArea: 3);
        using (s)
        {
            var list = s.Generator.RemainingEnemies.ToArray();
            Assert.Equal(3, list.Length);
            // One enemy is destroyed and one merely switched off; both must leave the remaining
            // list, while the third alone holds the level at 1.
            list[0].Damage(999f, false);
            list[1].GameObject.SetActive(false);
            s.Frame(3);
            Assert.Equal(1, s.Generator.level);
            Assert.Same(list[2], Assert.Single(s.Generator.RemainingEnemies));
            list[2].Damage(999f, false);
            s.Frame(2);
            Assert.Equal(2, s.Generator.level);
        }
    }

    [Fact]
    public void An_area_whose_last_enemy_dies_while_frozen_is_still_replaced_but_areas_do_not_scroll()
    {
        var (s, placed) = Run();
        using (s)
        {
            Assert.NotNull(s.Generator.CurrentStage);
            // Given a speed so that standing still can only come from the stopped time.
            s.Generator.CurrentStage.speed = 2f;
            s.Gm.stopTime = true;
            var y = s.Generator.CurrentStage.Transform.Position.Y;
            s.Seconds(0.5f);
            // Compared exactly: the frozen area may not drift even by a rounding error.
            Assert.Equal(y, s.Generator.CurrentStage.Transform.Position.Y);
            KillCurrentArea(s);
            s.Frame(2);
            Assert.Equal(2, s.Generator.level);
            Assert.Equal(2, placed.Count("regular"));
            s.Gm.stopTime = false;
            // This is the area that replaced the first one, so it needs a speed of its own.
            s.Generator.CurrentStage.speed = 2f;
            s.Seconds(0.5f);
            // Half a second at speed 2 takes the area one unit down from height 0, checked to one
            // decimal because the way is summed over frames.
            Assert.Equal(-1f, s.Generator.CurrentStage.Transform.Position.Y, 1);
        }
    }

    [Fact]
    public void An_enemy_kept_off_screen_holds_its_area_until_it_dies()
    {
        var placed = 0;
        EnemyScene? scene = null;
        var area = new Template<Stage>("stubborn", root =>
        {
            var stage = root.AddComponent<Stage>();
            var enemies = root.CreateChild("Enemies");
            stage.enemiesParent = enemies.Transform;
            (scene ?? throw new InvalidOperationException("the scene is made before it places an area")).Enemy(new Vector2(0f, 2f), AI.MoveDown, b => b with { Speed = 20f, StayUntilKilled = true }, parent: enemies);
            return stage;
        }, _ => placed++);   // counted when placed: the area may be built ahead of time
        // The double assignment fills the variable that the template reads and also gives this
        // method a scene to dispose. With start: false the area is built only after that,
        // otherwise the template would throw.
        using var s = scene = new EnemyScene(configure: g => g.stageTemplates.Add(area), start: false);
        s.Frame();
        s.Seconds(2f);   // through the view and out at the bottom
        var enemy = s.Generator.RemainingEnemies.Single();
        // Two seconds at speed 20 cover about 40 units, from height 2 to roughly -38, so -20
        // leaves a wide margin.
        Assert.True(enemy.Transform.Position.Y < -20f);
        // Still the first area, although its only enemy left the view long ago; StayUntilKilled
        // keeps it on the remaining list.
        Assert.Equal(1, placed);
        enemy.Damage(999f, false);
        s.Frame(2);
        Assert.Equal(2, placed);
    }

    [Fact]
    public void An_area_without_enemies_is_replaced_on_the_next_frame()
    {
        var (s, placed) = Run(enemiesPerArea: 0);
        using (s)
        {
            // Read after Run's own frame and compared relatively; one frame must bring exactly one
            // further area, not a chain of empty ones.
            int before = s.Generator.level;
            s.Frame();
            Assert.Equal(before + 1, s.Generator.level);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_non_positive_item_rate_brings_no_item_areas_instead_of_failing(int rate)
    {
        var (s, placed) = Run(dropItemBoxRate: rate);
        using (s)
        {
            // Passes many multiples of 3 on the way to level 40. In C# an integer remainder by 0
            // throws, and 3 % -3 is 0, so a bare remainder test would fail on the first rate and
            // bring item areas on the second.
            for (int i = 1; i < 40; i++) s.Generator.NextStageArea();
            Assert.Equal(0, placed.Count("item"));
            Assert.Equal(40, s.Generator.level);
        }
    }

    [Fact]
    public void Without_boss_templates_a_boss_level_falls_back_to_a_regular_area_and_without_any_the_level_stands()
    {
        var (s, placed) = Run(configure: g => g.bossStageTemplates.Clear());
        using (s)
        {
            // Ends on level 30, the first boss level; with the boss list cleared it must be a
            // regular area too, which makes 30 in all.
            for (int i = 1; i < 30; i++) s.Generator.NextStageArea();
            Assert.Equal(30, placed.Count("regular"));
        }
        // This scene has no templates of any kind, so ten frames must pass without an exception, a
        // placed area or a rise in level.
        using var empty = new EnemyScene();
        empty.Frame(10);
        Assert.Equal(1, empty.Generator.level);
        Assert.Null(empty.Generator.CurrentStage);
    }

    // ---------------- grading ----------------

    [Theory]
    [InlineData(int.MinValue, "-")]
    [InlineData(0, "-")]
    [InlineData(1, "C")]
    [InlineData(10, "C")]
    [InlineData(11, "C+")]
    [InlineData(20, "C+")]
    [InlineData(21, "C++")]
    [InlineData(30, "C++")]
    [InlineData(31, "B")]
    [InlineData(45, "B")]
    [InlineData(46, "B+")]
    [InlineData(60, "B+")]
    [InlineData(61, "B++")]
    [InlineData(80, "B++")]
    [InlineData(81, "A")]
    [InlineData(90, "A")]
    [InlineData(91, "A+")]
    [InlineData(100, "A+")]
    [InlineData(101, "A++")]
    [InlineData(120, "A++")]
    [InlineData(121, "S")]
    [InlineData(135, "S")]
    [InlineData(136, "S+")]
    [InlineData(150, "S+")]
    [InlineData(151, "S++")]
    [InlineData(int.MaxValue, "S++")]
    public void Level_grades(int level, string grade) => Assert.Equal(grade, StageGenerator.GetGrade(level));

    /// <summary>
    /// Each grade is tested at its first and last score: 149,999 is still C and 150,000 is already
    /// C+. Zero and negative scores have no grade, and the top grade has no upper end.
    /// </summary>
    [Theory]
    [InlineData(-1, "-")]
    [InlineData(0, "-")]
    [InlineData(1, "C")]
    [InlineData(149_999, "C")]
    [InlineData(150_000, "C+")]
    [InlineData(599_999, "C+")]
    [InlineData(600_000, "C++")]
    [InlineData(1_499_999, "C++")]
    [InlineData(1_500_000, "B")]
    [InlineData(2_999_999, "B")]
    [InlineData(3_000_000, "B+")]
    [InlineData(6_499_999, "B+")]
    [InlineData(6_500_000, "B++")]
    [InlineData(9_999_999, "B++")]
    [InlineData(10_000_000, "A")]
    [InlineData(14_999_999, "A")]
    [InlineData(15_000_000, "A+")]
    [InlineData(19_999_999, "A+")]
    [InlineData(20_000_000, "A++")]
    [InlineData(29_999_999, "A++")]
    [InlineData(30_000_000, "S")]
    [InlineData(39_999_999, "S")]
    [InlineData(40_000_000, "S+")]
    [InlineData(49_999_999, "S+")]
    [InlineData(50_000_000, "S++")]
    [InlineData(int.MaxValue, "S++")]
    public void Score_grades(int score, string grade) => Assert.Equal(grade, StageGenerator.GetScoreGrade(score));

    /// <summary>
    /// The steps lie between 30 and 31, 80 and 81, and 120 and 121. Levels below the first step,
    /// even negative ones, get the lowest bonus, and levels past the last keep the highest.
    /// </summary>
    [Theory]
    [InlineData(-5, 2000)]
    [InlineData(30, 2000)]
    [InlineData(31, 3000)]
    [InlineData(80, 3000)]
    [InlineData(81, 4000)]
    [InlineData(120, 4000)]
    [InlineData(121, 6000)]
    [InlineData(10_000, 6000)]
    public void Bonus_coins_by_level(int level, int coins) => Assert.Equal(coins, StageGenerator.GetBonusCoinValue(level));

    /// <summary>
    /// Only 0 to 2 have a name; a number on either side gives the placeholder text instead of an
    /// index error.
    /// </summary>
    [Theory]
    [InlineData(0, "松風")]
    [InlineData(1, "紅葉")]
    [InlineData(2, "桔梗")]
    [InlineData(3, "???")]
    [InlineData(-1, "???")]
    [InlineData(int.MinValue, "???")]
    public void Stage_names(int stage, string name) => Assert.Equal(name, StageGenerator.GetStageName(stage));
}
