namespace Runaway.Engine;

/// <summary>
/// Components of one kind that are active and enabled now, kept in scene order. Most of a
/// scene sleeps in pools; the frame's walks go through these instead of every component.
/// A walk that calls game code reads the list afresh after each call (<see cref="Version"/>),
/// since that code may switch components on or off.
/// </summary>
internal sealed class ActiveList<T> where T : Component
{
    readonly List<T> _items;
    /// <summary>Changes whenever a component joins or leaves.</summary>
    public int Version { get; private set; }

    public ActiveList(int capacity) { _items = new List<T>(capacity); }

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public IReadOnlyList<T> Items => _items;

    public void Set(T c, bool active)
    {
        int i = IndexAfter(c._order - 1);
        bool there = i < _items.Count && _items[i] == c;
        if (active == there) return;
        if (active) _items.Insert(i, c);
        else _items.RemoveAt(i);
        Version++;
    }

    /// <summary>Index of the first component whose scene order is above <paramref name="order"/>.</summary>
    public int IndexAfter(int order)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid]._order <= order) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
