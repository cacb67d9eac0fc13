using System.Collections;

namespace Pellamor.Engine;

/// <summary>
/// A list that can be read but not changed, whose <c>foreach</c> boxes nothing: the engine's child, component and
/// collider lists are walked every step, and an <see cref="IReadOnlyList{T}"/> would make an enumerator each time.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
