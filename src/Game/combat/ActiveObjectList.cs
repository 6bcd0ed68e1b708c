using System.Collections;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// The objects a pool has handed out, in hand-out order. Adding and removing are O(1) (a removal leaves a hole
/// that is squeezed out later), so thousands of bullets can come and go every frame without shifting a list.
/// </summary>
public sealed class ActiveObjectList<T> : IReadOnlyList<T> where T : class
{
    private T[] items;
    private int end;     // slots in use, holes included
    private int count;
    private readonly Dictionary<T, int> slots;

    public ActiveObjectList(int capacity = 256)
    {
        items = new T[Math.Max(capacity, 4)];
        slots = new Dictionary<T, int>(capacity, ReferenceEqualityComparer.Instance);
    }

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            if (end != count) Compact();
            return items[index];
        }
    }

    public bool Contains(T item) => item != null && slots.ContainsKey(item);

    /// <summary>Appends <paramref name="item"/>; an item already listed stays where it is.</summary>
    public void Add(T item)
    {
        if (item == null || slots.ContainsKey(item)) return;
        if (end == items.Length)
        {
            if (count <= end / 2) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        items[end] = item;
        slots.Add(item, end);
        end++;
        count++;
    }

    /// <summary>Removes <paramref name="item"/>; false when it was not listed.</summary>
    public bool Remove(T item)
    {
        if (item == null || !slots.Remove(item, out int slot)) return false;
        items[slot] = null;
        count--;
        if (count == 0) { Array.Clear(items, 0, end); end = 0; }
        return true;
    }

    public void Clear()
    {
        Array.Clear(items, 0, end);
        slots.Clear();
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
            if (w != r) { items[w] = item; slots[item] = w; }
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

        internal Enumerator(ActiveObjectList<T> list) { this.list = list; index = -1; Current = null; }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < list.end)
            {
                var item = list.items[index];
                if (item == null) continue;
                Current = item;
                return true;
            }
            Current = null;
            return false;
        }

        public void Reset() { index = -1; Current = null; }
        public void Dispose() { }
    }
}
