using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// The enabled components of one kind, in the order they registered. Removal leaves a hole that
/// <see cref="Compact"/> closes at a fixed point of the frame, so a pass may walk the list while
/// the components it calls enable or disable others.
/// </summary>
public sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T?> _items = new();
    private int _holes;

    /// <summary>Slots, some of which may be null until the next compaction.</summary>
    public int SlotCount => _items.Count;

    public T? this[int slot] => _items[slot];

    public int LiveCount => _items.Count - _holes;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        _items.RemoveAll(static x => x == null);
        _holes = 0;
    }

    /// <summary>The first live, enabled item matching <paramref name="match"/>.</summary>
    public T? First(Func<T, bool> match)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var x = _items[i];
            if (x != null && x.IsActiveAndEnabled && match(x)) return x;
        }
        return null;
    }
}
