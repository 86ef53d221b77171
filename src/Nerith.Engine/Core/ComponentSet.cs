namespace Nerith.Engine.Core;

/// <summary>The live components of one kind (renderers, cameras, sources …), for systems that visit them all.</summary>
public sealed class ComponentSet<T> where T : Component
{
    readonly List<T> items = new(64);

    public int Count => items.Count;
    public T this[int index] => items[index];
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    internal void Add(T item) => items.Add(item);
    internal void Remove(T item) => items.Remove(item);
}
