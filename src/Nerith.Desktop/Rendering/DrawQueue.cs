namespace Nerith.Desktop.Rendering;

/// <summary>
/// This frame's draws with a sort key each. Sorting parallel arrays by a float key allocates nothing,
/// where sorting a list with a comparison wraps it in a new object every call.
/// </summary>
internal sealed class DrawQueue(int capacity)
{
    DrawItem[] items = new DrawItem[capacity];
    float[] keys = new float[capacity];

    public int Count { get; private set; }
    public DrawItem this[int index] => items[index];

    public void Clear()
    {
        // Drop the references so removed meshes and materials can be collected.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawItem item, float key)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        items[Count] = item;
        keys[Count++] = key;
    }

    /// <summary>Ascending by key.</summary>
    public void Sort() => Array.Sort(keys, items, 0, Count);
}
