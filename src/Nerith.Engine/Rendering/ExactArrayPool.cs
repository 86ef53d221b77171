namespace Nerith.Engine.Rendering;

/// <summary>
/// Spare arrays kept by their exact length, for meshes, whose counts are their arrays' lengths. Far terrain
/// blocks come into and go out of sight as the camera moves, most of them with arrays of one length; the pool
/// holds at most <paramref name="perLength"/> arrays of each of at most <paramref name="lengths"/> lengths.
/// </summary>
public sealed class ExactArrayPool<T>(int perLength, int lengths)
{
    readonly Dictionary<int, Stack<T[]>> spare = new(lengths);

    /// <summary>Spare arrays held now.</summary>
    public int Count { get; private set; }

    /// <summary>An array of exactly <paramref name="length"/> elements; a reused one keeps its old contents.</summary>
    public T[] Rent(int length)
    {
        if (length == 0) return [];
        if (!spare.TryGetValue(length, out Stack<T[]>? arrays) || !arrays.TryPop(out T[]? array)) return new T[length];
        Count--;
        return array;
    }

    /// <summary>Keeps an array no longer used for the next <see cref="Rent"/> of its length, room allowing.</summary>
    public void Return(T[] array)
    {
        if (array.Length == 0) return;
        if (!spare.TryGetValue(array.Length, out Stack<T[]>? arrays))
        {
            if (spare.Count >= lengths) return;
            spare[array.Length] = arrays = new Stack<T[]>(perLength);
        }
        if (arrays.Count >= perLength) return;
        arrays.Push(array);
        Count++;
    }

    /// <summary><paramref name="current"/> if it has the length already, else it goes back and one of the length comes out.</summary>
    public T[] Resize(T[] current, int length)
    {
        if (current.Length == length) return current;
        Return(current);
        return Rent(length);
    }
}
