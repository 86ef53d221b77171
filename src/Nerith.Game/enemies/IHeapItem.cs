namespace Nerith.Game.Enemies;

/// <summary>An item that knows its own slot in a <see cref="Heap{T}"/>, so membership and updates need no search.</summary>
public interface IHeapItem<T> : IComparable<T>
{
    int HeapIndex { get; set; }
}
