namespace PlankRacers.Engine;

/// <summary>A read-only view of a list (a node's children, an object's components): indexing, counting
/// and <c>foreach</c> are direct calls that allocate nothing, as hit tests and physics walk these every frame.</summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;
    internal ListView(List<T> list) { this.list = list; }
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
