namespace Game.Art;

/// <summary>
/// Loaded pictures by name, least recently used let go first once their bytes pass the budget. Names known to
/// have no picture are remembered apart, so a missing art is looked for (and logged) once. Safe from any thread.
/// </summary>
sealed class PixelBudget(long budgetBytes)
{
    readonly object _gate = new();
    readonly Dictionary<string, LinkedListNode<(string name, ArtPixels px)>> _byName = new(StringComparer.Ordinal);
    readonly LinkedList<(string name, ArtPixels px)> _order = new();
    readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    long _bytes;

    public long bytes { get { lock (_gate) return _bytes; } }

    public bool Contains(string name)
    {
        lock (_gate) return _byName.ContainsKey(name) || _missing.Contains(name);
    }

    /// <summary>True with the pixels, or true with null for a name known to be missing.</summary>
    public bool TryGet(string name, out ArtPixels? px)
    {
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var node))
            {
                _order.Remove(node);
                _order.AddFirst(node);
                px = node.Value.px;
                return true;
            }
            px = null;
            return _missing.Contains(name);
        }
    }

    public void Add(string name, ArtPixels px)
    {
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var old))
            {
                _order.Remove(old);
                _bytes -= old.Value.px.bytes;
            }
            var node = _order.AddFirst((name, px));
            _byName[name] = node;
            _bytes += px.bytes;
            // The newest picture always stays, even alone over the budget: it is about to be used.
            while (_bytes > budgetBytes && _order.Last is { } last && last != node)
            {
                _order.RemoveLast();
                _byName.Remove(last.Value.name);
                _bytes -= last.Value.px.bytes;
            }
        }
    }

    public void AddMissing(string name)
    {
        lock (_gate) _missing.Add(name);
    }
}
