using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Enemies;

/// <summary>
/// The frame a stage area changes builds nothing and allocates nothing: every area (and the item boxes of the item
/// areas) is built ahead of time, and the HUD's new level text is made on a quiet frame before.
/// </summary>
public sealed class AreaChangeAllocationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-area-change-" + Guid.NewGuid().ToString("N"));

    public AreaChangeAllocationTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        LocalClock.Source = () => new DateTime(2024, 1, 1, 12, 0, 0);
    }

    public void Dispose()
    {
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        LocalClock.Source = () => DateTime.Now;
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null)]
    // Each item area alone, so that every one of them is measured: the most boxes, the guards, the fewest.
    [InlineData("Item diamond with lantern guard")]
    [InlineData("Item pair with wisp guard")]
    [InlineData("Item triangle")]
    public void An_area_change_allocates_nothing_on_its_frame_for_regular_boss_and_item_areas(string? onlyItemArea)
    {
        var host = new HeadlessHost();
        // The headless device's event log is the test's, not the game's: room for all it keeps, from the start.
        host.Audio.MaxEvents = 256;
        host.Audio.Events.Capacity = 256;
        GameManager.difficulty = GameManager.Difficulty.Hell;
        GameManager.selectedPlayer = 0;
        var gm = MainScene.Build(host.World, TitleFixture.SharedContent.Value);
        var generator = gm.Require(gm.stageGenerator);
        if (onlyItemArea != null)
        {
            Assert.Contains(generator.itemStageTemplates, t => t.Name == onlyItemArea);
            generator.itemStageTemplates.RemoveAll(t => t.Name != onlyItemArea);
        }
        generator.level = 24;
        var profile = new FrameProfile();
        host.World.Profile = profile;
        host.StepFrames(5);
        int itemRate = gm.Require(gm.player).dropItemBoxRate;
        Assert.True(itemRate > 0);

        var faults = new List<string>();
        int bosses = 0, items = 0, measured = 0;
        // Each area lives a fifth of a second: its enemies start, are taken away, and the next frame places the next
        // area. The first 60 areas grow every list to its working size and compile every path.
        for (int area = 0; area < 110; area++)
        {
            // Nothing touches the ninja: the run stays in play, its HUD with it.
            gm.Require(gm.player).RequireComponent<Aircraft>().IsInvisible = true;
            host.StepFrames(12);
            // Every enemy is taken away rather than killed (no coin, score or effect, whose HUD texts are a matter of
            // their own), the item areas' guards too (a shot of theirs is not the change's), and so are the item boxes
            // (one caught on the frame of a change would make the HUD's weapon level text).
            foreach (var go in host.World.Objects)
                if (go.GetComponent<NormalEnemy>() != null || go.GetComponent<Mirrowisp.Game.Player.ItemBox>() != null) GameObject.Destroy(go);
            host.Step();
            int before = generator.level;
            host.Step();
            Assert.Equal(before + 1, generator.level);
            Assert.Equal(GameManager.State.Playing, gm.state);
            if (area < 60) continue;
            measured++;
            if (StageGenerator.IsBossLevel(generator.level)) bosses++;
            if (StageGenerator.IsItemLevel(generator.level, itemRate)) items++;
            if (profile.FrameAllocatedBytes != 0) faults.Add($"level {generator.level} ({generator.CurrentStage?.Name}), {host.World.Objects.Count} objects, {host.World.AwakeUpdateCount} awake: {profile.Describe(0.05, 1)}");
        }
        Assert.True(bosses >= 1 && items >= 3, $"only {bosses} boss and {items} item areas among {measured}");
        Assert.True(faults.Count == 0, "area changes that allocated:\n" + string.Join("\n", faults));
    }
}

