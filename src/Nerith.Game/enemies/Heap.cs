namespace Nerith.Game.Enemies;

/// <summary>
/// A binary heap over a fixed array with the greatest item at the root. Items carry their own slot, so
/// membership is one look and an update one climb. It does not own its items.
/// </summary>
public sealed class Heap<T> where T : class, IHeapItem<T>
{
    readonly T[] items;
    int currentItemCount;

    public Heap(int maxHeapSize) => items = new T[Math.Max(0, maxHeapSize)];

    public int Count => currentItemCount;
    public int Capacity => items.Length;

    public void Add(T item)
    {
        item.HeapIndex = currentItemCount;
        items[currentItemCount] = item;
        SortUp(item);
        currentItemCount++;
    }

    public T RemoveFirst()
    {
        T first = items[0];
        currentItemCount--;
        items[0] = items[currentItemCount];
        items[0].HeapIndex = 0;
        SortDown(items[0]);
        return first;
    }

    /// <summary>Costs only fall while an item waits, so it can only climb.</summary>
    public void UpdateItem(T item) => SortUp(item);

    /// <summary>
    /// Slots past the count keep what was last in them; a reused heap must not take those leftovers,
    /// or an earlier search's node, for members.
    /// </summary>
    public bool Contains(T item)
    {
        int index = item.HeapIndex;
        return index >= 0 && index < currentItemCount && ReferenceEquals(items[index], item);
    }

    /// <summary>Empties the heap for the next search without touching its slots.</summary>
    public void Clear() => currentItemCount = 0;

    void SortDown(T item)
    {
        while (true)
        {
            int left = item.HeapIndex * 2 + 1;
            int right = item.HeapIndex * 2 + 2;
            if (left >= currentItemCount) return;
            int swapIndex = left;
            if (right < currentItemCount && items[left].CompareTo(items[right]) < 0) swapIndex = right;
            if (item.CompareTo(items[swapIndex]) >= 0) return;
            Swap(item, items[swapIndex]);
        }
    }

    void SortUp(T item)
    {
        while (true)
        {
            T parent = items[(item.HeapIndex - 1) / 2];
            if (item.CompareTo(parent) <= 0) return;
            Swap(item, parent);
        }
    }

    void Swap(T itemA, T itemB)
    {
        items[itemA.HeapIndex] = itemB;
        items[itemB.HeapIndex] = itemA;
        (itemA.HeapIndex, itemB.HeapIndex) = (itemB.HeapIndex, itemA.HeapIndex);
    }
}
