namespace Game;

/// <summary>
/// The looks a dress-up visit went through, for undo and redo. A look is the worn skin per slot (and the colours
/// of what was recoloured, keyed by skin then material). Only looks the player could keep are recorded, and a
/// step back drops whatever the player does not own by then, so undo never hands back a locked try-on. Shuffle
/// and reset uses are counted elsewhere: stepping back over them gives nothing back.
/// </summary>
public sealed class OutfitHistory
{
    public sealed record Look(IReadOnlyDictionary<CostumeType, string> items, IReadOnlyDictionary<string, IReadOnlyDictionary<string, Engine.Color>> colours)
    {
        public static Look Of(IReadOnlyDictionary<CostumeType, string> items) => new(items, new Dictionary<string, IReadOnlyDictionary<string, Engine.Color>>());

        public bool SameAs(Look other) =>
            items.Count == other.items.Count && items.All(kv => other.items.TryGetValue(kv.Key, out var s) && s == kv.Value)
            && colours.Count == other.colours.Count
            && colours.All(kv => other.colours.TryGetValue(kv.Key, out var m) && m.Count == kv.Value.Count
                && kv.Value.All(c => m.TryGetValue(c.Key, out var v) && v == c.Value));
    }

    /// <summary>Enough for any visit; the oldest steps go first.</summary>
    public const int Limit = 100;

    readonly List<Look> _back = new();
    readonly List<Look> _forward = new();
    Look _current;

    public OutfitHistory(Look start) => _current = start;

    public Look current => _current;
    public bool canUndo => _back.Count > 0;
    public bool canRedo => _forward.Count > 0;

    /// <summary>The outfit changed to <paramref name="look"/> (a wear, a take-off, a recolour, a shuffle, a reset).</summary>
    public void Record(Look look)
    {
        if (look.SameAs(_current)) return;
        _back.Add(_current);
        if (_back.Count > Limit) _back.RemoveAt(0);
        _forward.Clear();
        _current = look;
    }

    /// <summary>
    /// The outfit now is <paramref name="look"/> without that being a step (the character settled an undone look,
    /// filling a face slot): what can be undone and redone stays.
    /// </summary>
    public void Replace(Look look) => _current = look;

    /// <summary>The look before this one, without items <paramref name="owned"/> refuses; null when there is none.</summary>
    public Look? Undo(Func<string, bool> owned) => Step(_back, _forward, owned);

    public Look? Redo(Func<string, bool> owned) => Step(_forward, _back, owned);

    Look? Step(List<Look> from, List<Look> to, Func<string, bool> owned)
    {
        while (from.Count > 0)
        {
            var look = Owned(from[^1], owned);
            from.RemoveAt(from.Count - 1);
            // A step that only differed by something no longer owned is no step at all.
            if (look.SameAs(_current)) continue;
            to.Add(_current);
            _current = look;
            return look;
        }
        return null;
    }

    static Look Owned(Look look, Func<string, bool> owned)
    {
        var items = look.items.Where(kv => owned(kv.Value)).ToDictionary(kv => kv.Key, kv => kv.Value);
        var colours = look.colours.Where(kv => items.ContainsValue(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value);
        return new Look(items, colours);
    }
}
