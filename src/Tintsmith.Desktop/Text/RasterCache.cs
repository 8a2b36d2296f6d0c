/*
 * Pairs a dictionary for lookup with a linked list ordered from newest to oldest use, and both
 * must hold the same entries. Even a lookup reorders the list, so readers need the same exclusive
 * lock as writers.
 */
namespace Tintsmith.Desktop.Text;

/// <summary>Least-recently-used map with a fixed number of entries.</summary>
internal sealed class RasterCache<TKey, TValue>
{
    private readonly int _capacity;
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _map = new();
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();

    public RasterCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
    }

    public int Count => _map.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (_map.TryGetValue(key, out var node))
        {
            _order.Remove(node);
            _order.AddFirst(node);
            value = node.Value.Value;
            return true;
        }
        value = default;
        return false;
    }

    public void Add(TKey key, TValue value)
    {
        if (_map.TryGetValue(key, out var existing))
        {
            // Replacing a key drops its old node first, so the count does not grow and no other
            // entry is evicted, even when full.
            _order.Remove(existing);
            _map.Remove(key);
        }
        else if (_map.Count >= _capacity)
        {
            var oldest = _order.Last;
            _order.RemoveLast();
            _map.Remove(oldest.Value.Key);
        }
        _map[key] = _order.AddFirst((key, value));
    }
}
