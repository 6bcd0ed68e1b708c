using System.Collections;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// Where items keep their place in an <see cref="ActiveObjectList{T}"/> themselves, so adding and removing need no
/// lookup: the slot, or -1 while the item is not listed. An item may then be in one such list at a time.
/// </summary>
public interface IActiveSlot
{
    int ActiveSlot { get; set; }
}

/// <summary>
/// The objects a pool has handed out, in hand-out order. Adding and removing are O(1) (a removal leaves a hole
/// that is squeezed out later), so thousands of bullets can come and go every frame without shifting a list.
/// </summary>
public sealed class ActiveObjectList<T> : IReadOnlyList<T> where T : class
{
    private T?[] items;   // null slots are holes
    private int end;     // slots in use, holes included
    private int count;
    private readonly Dictionary<T, int>? slots;   // null when the items keep their own slots
    private static readonly bool OwnSlots = typeof(IActiveSlot).IsAssignableFrom(typeof(T));

    public ActiveObjectList(int capacity = 256)
    {
        items = new T[Math.Max(capacity, 4)];
        if (!OwnSlots) slots = new Dictionary<T, int>(capacity, ReferenceEqualityComparer.Instance);
    }

    private bool TryGetSlot(T item, out int slot)
    {
        if (slots != null) return slots.TryGetValue(item, out slot);
        slot = ((IActiveSlot)item).ActiveSlot;
        // A slot that does not hold the item belongs to another list (or none): not listed here.
        return (uint)slot < (uint)end && ReferenceEquals(items[slot], item);
    }

    private void SetSlot(T item, int slot)
    {
        if (slots != null) slots[item] = slot;
        else ((IActiveSlot)item).ActiveSlot = slot;
    }

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            if (end != count) Compact();
            return items[index]!;   // compacted: every slot below count holds an item
        }
    }

    public bool Contains(T? item) => item != null && TryGetSlot(item, out _);

    /// <summary>Appends <paramref name="item"/>; an item already listed stays where it is.</summary>
    public void Add(T? item)
    {
        if (item == null || TryGetSlot(item, out _)) return;
        if (end == items.Length)
        {
            if (count <= end / 2) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        items[end] = item;
        SetSlot(item, end);
        end++;
        count++;
    }

    /// <summary>Removes <paramref name="item"/>; false when it was not listed.</summary>
    public bool Remove(T? item)
    {
        if (item == null) return false;
        if (slots != null)
        {
            if (!slots.Remove(item, out int listed)) return false;
            items[listed] = null;
        }
        else
        {
            if (!TryGetSlot(item, out int own)) return false;
            items[own] = null;
            ((IActiveSlot)item).ActiveSlot = -1;
        }
        count--;
        if (count == 0) { Array.Clear(items, 0, end); end = 0; }
        return true;
    }

    public void Clear()
    {
        if (slots == null)
            for (int i = 0; i < end; i++)
                if (items[i] is IActiveSlot listed) listed.ActiveSlot = -1;
        Array.Clear(items, 0, end);
        slots?.Clear();   // items that keep their own slot have no lookup table
        end = count = 0;
    }

    /// <summary>Copies the listed items, in order, into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        for (int i = 0; i < end; i++)
        {
            var item = items[i];
            if (item != null) into.Add(item);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < end; r++)
        {
            var item = items[r];
            if (item == null) continue;
            if (w != r) { items[w] = item; SetSlot(item, w); }
            w++;
        }
        Array.Clear(items, w, end - w);
        end = w;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the listed items in order, skipping holes; the list must not change meanwhile.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly ActiveObjectList<T> list;
        private int index;

        internal Enumerator(ActiveObjectList<T> list) { this.list = list; index = -1; current = null; }

        private T? current;
        // Read only after MoveNext returned true, as for every enumerator; before or after the walk it is null.
        public readonly T Current => current!;
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < list.end)
            {
                var item = list.items[index];
                if (item == null) continue;
                current = item;
                return true;
            }
            current = null;
            return false;
        }

        public void Reset() { index = -1; current = null; }
        public void Dispose() { }
    }
}
