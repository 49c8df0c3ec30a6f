namespace Melodune.Platform;

/// <summary>
/// A list of references kept in one-field structs. Writing a reference into an array of a non-sealed class
/// checks the element's type on every store; a struct array does not, and the engine's component lists take
/// several stores per new component.
/// </summary>
internal sealed class RefList<T> where T : EngineObject
{
    internal struct Entry
    {
        public T item;
    }

    private Entry[] _entries = Array.Empty<Entry>();
    private int _count;

    public int Count => _count;

    /// <summary>The backing store; entries from <see cref="Count"/> on are empty.</summary>
    internal Entry[] entries => _entries;

    public T this[int index]
    {
        get => _entries[index].item;
        set => _entries[index].item = value;
    }

    public void Add(T item)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, Math.Max(8, _count * 2));
        _entries[_count++].item = item;
    }

    /// <summary>Drops the entries from <paramref name="count"/> on.</summary>
    public void Truncate(int count)
    {
        if (count >= _count) return;
        Array.Clear(_entries, count, _count - count);
        _count = count;
    }

    /// <summary>Packs the entries still alive to the front, in order.</summary>
    public void RemoveDestroyed()
    {
        var entries = _entries;
        int keep = 0;
        for (int i = 0; i < _count; i++)
        {
            var item = entries[i].item;
            if (!item.destroyed) entries[keep++].item = item;
        }
        Truncate(keep);
    }
}
