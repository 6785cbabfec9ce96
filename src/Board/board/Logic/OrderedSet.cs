/// <summary>
/// A set that iterates in insertion order. The board never lets a hash order decide what happens,
/// so every set whose order is walked is one of these.
/// </summary>
public sealed class OrderedSet<T> : IEnumerable<T>
{
    readonly List<T> _items = new List<T>();
    readonly HashSet<T> _index;

    public OrderedSet(IEqualityComparer<T>? comparer = null)
    {
        _index = new HashSet<T>(comparer ?? EqualityComparer<T>.Default);
    }

    public int Count => _items.Count;
    public T this[int i] => _items[i];

    public bool Add(T item)
    {
        if (!_index.Add(item)) return false;
        _items.Add(item);
        return true;
    }

    public void AddRange(IEnumerable<T> items)
    {
        foreach (var i in items) Add(i);
    }

    public bool Contains(T item) => _index.Contains(item);

    public bool Remove(T item)
    {
        if (!_index.Remove(item)) return false;
        _items.Remove(item);
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _index.Clear();
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
