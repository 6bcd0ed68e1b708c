/*
 * Checks what picking up an item does to a live character: PowerUp raises one level, plays a sound
 * and creates a pop-up. The pop-up is then followed through its waiting and flattening until it is
 * destroyed, and an option item must add a further unit to the trail. Levels are read back through
 * GetPowerUpLevel, and pop-ups are found by searching the world's objects.
 */
using Mirrowisp.Game.Player;
using static Mirrowisp.Game.Player.ItemBox;

namespace Mirrowisp.Game.Tests.Player;

public sealed class PowerUpTests : IDisposable
{
    private readonly PlayerScene scene = new();

    public void Dispose() => scene.Dispose();

    private int Popups() => scene.Host.World.Objects.Count(o => o.GetComponent<PowerUpUI>() != null && !o.IsDestroyed);

    [Theory]
    [InlineData(ItemType.Shuriken)]
    [InlineData(ItemType.Bomb)]
    [InlineData(ItemType.Option)]
    [InlineData(ItemType.WideShuriken)]
    [InlineData(ItemType.Cakram)]
    public void A_power_up_raises_only_its_own_level_and_always_shows_the_pop_up_and_sound(ItemType type)
    {
        var p = scene.Spawn();
        var all = Enum.GetValues<ItemType>();
        // Levels do not start equal, so the check compares with this snapshot, item type by item
        // type, and not with fixed numbers.
        var before = all.ToDictionary(t => t, p.GetPowerUpLevel);
        p.PowerUp(type);
        foreach (var t in all) Assert.Equal(before[t] + (t == type ? 1 : 0), p.GetPowerUpLevel(t));
        Assert.Equal(1, Popups());
        Assert.Equal(1, scene.Played(PlayerScene.PowerUpSound));
    }

    [Fact]
    public void The_pop_up_stays_where_it_was_made_and_vanishes()
    {
        var p = scene.Spawn();
        p.PowerUp(ItemType.Kunai);
        var popup = scene.Host.World.Objects.Single(o => o.GetComponent<PowerUpUI>() != null);
        Assert.Equal(p.Transform.Position, popup.Transform.Position);
        scene.Frame(10);                 // waiting 0.1 s, then flattening over 0.25 s
        // After 0.2 s, about 0.1 s of the 0.25 s animation has passed, so the height is near 0.6
        // while the width has grown. The wide ranges allow for a frame more or less.
        Assert.InRange(popup.Transform.LocalScale.Y, 0.3f, 0.95f);
        Assert.InRange(popup.Transform.LocalScale.X, 1.05f, 1.7f);
        scene.Frame(20);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void An_option_item_at_level_ten_adds_an_eleventh_unit_22_units_behind()
    {
        var p = scene.Spawn(PlayerScene.Character(pc => pc.optionLevel = 10));
        Assert.Equal(10, p.options.Count);
        // Unit k trails by 2k, so the tenth is at 20 and the next one must get 22.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => 2f * k), p.options.Select(o => o.interval));

        p.PowerUp(ItemType.Option);
        Assert.Equal(11, p.options.Count);
        Assert.Equal(22f, p.options[10].interval);
        Assert.Equal(11, p.GetPowerUpLevel(ItemType.Option));
        Assert.Same(p, p.options[10].player);
    }
}
