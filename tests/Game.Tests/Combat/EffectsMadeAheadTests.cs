using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using EffectType = Mirrowisp.Game.Combat.ObjectPool.EffectType;

namespace Mirrowisp.Game.Tests.Combat;

/// <summary>The main scene's pool makes its effects before play: a run's busiest moment makes none and allocates nothing.</summary>
public sealed class EffectsMadeAheadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mirrowisp-effects-ahead-").FullName;

    public EffectsMadeAheadTests() => Application.PersistentDataPath = folder;

    public void Dispose()
    {
        GameManager.difficulty = GameManager.Difficulty.Normal;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_busiest_moment_of_a_run_shows_effects_made_before_play_and_allocates_nothing()
    {
        var host = new HeadlessHost();
        GameManager.difficulty = GameManager.Difficulty.Hell;
        var gm = MainScene.Build(host.World, TitleFixture.SharedContent.Value);
        host.StepFrames(3);
        var pool = gm.Require(gm.objectPool);
        var ahead = Mirrowisp.Game.Content.CombatTemplates.EffectsMadeAhead();
        var kinds = new[] { EffectType.Explosion, EffectType.Circle, EffectType.Spark, EffectType.Explosion_Cluster };
        foreach (var kind in kinds) Assert.Equal(ahead[(int)kind], pool.EffectsMade(kind));

        // As many of every kind as were made ahead, all in one frame (more than any autopilot run had out at once).
        void Burst()
        {
            foreach (var kind in kinds)
                for (int i = 0; i < ahead[(int)kind]; i++) pool.InstantiateEffect(kind).Transform.Position = new Vector3(i % 9 - 4, i % 13 - 6, 0f);
            host.Step();
        }
        int objects = host.World.Objects.Count;
        Burst();   // the first busy moment (it compiles the path); the effects go back after their two seconds
        Assert.Equal(objects, host.World.Objects.Count);
        host.StepFrames(130);
        Assert.Equal(0, ThreadAllocations.During(Burst));
        Assert.Equal(objects, host.World.Objects.Count);
        foreach (var kind in kinds) Assert.Equal(ahead[(int)kind], pool.EffectsMade(kind));
    }
}
