namespace Engine.Rendering;

/// <summary>Something the render system keeps in a list while it is visible (enabled and active).</summary>
internal interface IRenderListItem
{
    int RenderListIndex { get; set; }
}

/// <summary>An unordered list with O(1) add and remove; each item remembers its slot.</summary>
internal sealed class RenderList<T> where T : class, IRenderListItem
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (Contains(item)) return;
        item.RenderListIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        int i = item.RenderListIndex;
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RenderListIndex = i;
        }
        _items.RemoveAt(last);
        item.RenderListIndex = -1;
    }

    public bool Contains(T item)
    {
        int i = item.RenderListIndex;
        return i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item);
    }

    public void Clear()
    {
        foreach (var it in _items) it.RenderListIndex = -1;
        _items.Clear();
    }
}
