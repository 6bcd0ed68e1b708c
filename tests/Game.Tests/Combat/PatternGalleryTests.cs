/*
 * Runs the pattern gallery in a headless world to check that each pattern fires at the proper side
 * and that the director moves from one to the next. The gallery is built once per case on a fresh
 * host, and the tests choose patterns by index or let time pass.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Combat;

public class PatternGalleryTests
{
    private readonly HeadlessHost host = new();
    private readonly PatternGallery gallery;

    public PatternGalleryTests() => gallery = PatternGallery.Build(host.World, CombatArt.Placeholder());

    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < PatternGallery.All.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_pattern_fires_at_its_side_and_only_its_own_bullets_fly(int index)
    {
        host.Step();
        // Zero keeps the director from moving on, so the chosen pattern is still showing when its
        // caption is read after 1.5 s.
        gallery.Director.secondsPerPattern = 0f;
        gallery.Show(index);
        var pattern = gallery.Patterns[index];
        host.StepSeconds(1.5f);

        Assert.Contains(pattern.Label, gallery.Caption.Text);
        var flying = gallery.Pool.activeBulletsList.ToList();
        Assert.NotEmpty(flying);
        string aim = pattern.PlayerSide ? TagNames.Enemy : TagNames.Player;
        Assert.All(flying, b => Assert.Equal(aim, b.TargetTag));
        if (pattern.PlayerSide) Assert.Contains(gallery.Targets, t => t.HP < t.maxHP);
        // Targets may lose health but must survive, whichever pattern is on show.
        Assert.All(gallery.Targets, t => Assert.True(t.Alive));
    }

    [Fact]
    public void The_director_moves_on_by_itself_and_clears_the_field_between_patterns()
    {
        gallery.Director.secondsPerPattern = 1f;
        host.StepSeconds(0.5f);
        Assert.Equal(0, gallery.Current);
        // 1.1 s in total: 0.1 s into the second pattern, which is time enough for its first
        // bullets.
        host.StepSeconds(0.6f);
        Assert.Equal(1, gallery.Current);
        // The first pattern's orbs are gone; only the second one's rice grains fly.
        Assert.NotEmpty(gallery.Pool.activeBulletsList);
        Assert.All(gallery.Pool.activeBulletsList, b => Assert.Equal(Mirrowisp.Game.Combat.ObjectPool.BulletType.Type2, b.bulletType));
    }
}
