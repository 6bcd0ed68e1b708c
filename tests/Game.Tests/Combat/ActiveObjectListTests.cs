/*
 * Takes one ActiveObjectList through adding, removing, re-adding, an item of another list and
 * clearing. An item carries its own place in ActiveSlot, with -1 while it is not listed. The steps
 * build on each other, so moving one changes the order the later ones expect.
 */
using Mirrowisp.Game.Combat;

namespace Mirrowisp.Game.Tests.Combat;

public class ActiveObjectListTests
{
    private sealed class Slotted : IActiveSlot
    {
        public int ActiveSlot { get; set; } = -1;
    }

    [Fact]
    public void Items_that_keep_their_own_slot_are_listed_once_in_order_through_holes_and_squeezing()
    {
        var list = new ActiveObjectList<Slotted>(4);
        var items = Enumerable.Range(0, 10).Select(_ => new Slotted()).ToArray();
        foreach (var item in items) list.Add(item);
        list.Add(items[3]);   // already listed: stays where it is
        Assert.Equal(10, list.Count);

        // Takes out 0, 2, 4, 6 and 8, leaving 1, 3, 5, 7, 9 in their old order.
        for (int i = 0; i < 10; i += 2) Assert.True(list.Remove(items[i]));
        Assert.False(list.Remove(items[0]));
        Assert.False(list.Contains(items[0]));
        Assert.Equal(-1, items[0].ActiveSlot);
        Assert.True(list.Contains(items[1]));

        foreach (var item in items.Take(6)) list.Add(item);   // re-adds 0, 2, 4 at the end; the grown list squeezes its holes
        Assert.Equal(new[] { 1, 3, 5, 7, 9, 0, 2, 4 }, list.Select(x => Array.IndexOf(items, x)));
        for (int i = 0; i < list.Count; i++) Assert.Same(list[i], items[new[] { 1, 3, 5, 7, 9, 0, 2, 4 }[i]]);
        Assert.All(list, x => Assert.True(list.Contains(x)));

        // An item listed in another list is not listed here.
        var other = new ActiveObjectList<Slotted>(4);
        var stranger = new Slotted();
        other.Add(stranger);
        // The stranger carries a slot given by the other list, so a slot number alone must not
        // count as being listed here.
        Assert.False(list.Contains(stranger));
        Assert.False(list.Remove(stranger));
        Assert.True(other.Contains(stranger));

        list.Clear();
        Assert.Empty(list);
        Assert.All(items, x => Assert.Equal(-1, x.ActiveSlot));
        // After Clear an item can be listed again, because its slot went back to -1.
        list.Add(items[5]);
        Assert.Equal(new[] { items[5] }, list.ToArray());
    }
}
