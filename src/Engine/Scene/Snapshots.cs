namespace Engine.Scene;

/// <summary>
/// Copies of lists taken while their items' callbacks run (a callback may add or remove items of
/// the very list being walked). Lifecycle calls nest — an OnDisable that destroys another tree walks
/// that tree's lists inside the first walk — so each copy takes the next stretch of one shared
/// buffer and gives it back when its walk ends, and no walk makes an array of its own.
/// </summary>
internal sealed class Snapshots<T> where T : class
{
    private T[] _items = new T[64];
    private int _top;

    /// <summary>Copies <paramref name="list"/>; its items are this[start] to this[end - 1] until <see cref="Release"/>.</summary>
    public int Take(List<T> list, out int end)
    {
        int start = _top, n = list.Count;
        if (start + n > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, start + n));
        list.CopyTo(_items, start);
        _top = end = start + n;
        return start;
    }

    // Read through the field each time: a nested walk may have grown the buffer meanwhile.
    public T this[int i] => _items[i];

    /// <summary>Ends the walk that took <paramref name="start"/>, forgetting its items (they may be destroyed and must not be kept alive).</summary>
    public void Release(int start)
    {
        Array.Clear(_items, start, _top - start);
        _top = start;
    }
}
