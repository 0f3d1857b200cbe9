namespace Game;

/// <summary>A character set: its complete outfit, and for cosplay characters the key of the cosplay.</summary>
public sealed class CostumeCharacter
{
    private CostumeCharacterType _type;
    private List<Costume> _costumes;

    public CostumeCharacter(CostumeCharacterType type, List<Costume>? costumes = null)
    {
        _type = type;
        _costumes = costumes ?? new List<Costume>();
    }

    public CostumeCharacterType type
    {
        get => _type;
        set => _type = value;
    }

    public List<Costume> costumes
    {
        get => _costumes;
        set => _costumes = value ?? new List<Costume>();
    }

    public CosplayData cosplayData => DataCosplay.Get(_type);

    /// <summary>The first item of the set in that slot, or none.</summary>
    public Costume? GetCostumeByType(CostumeType type)
    {
        foreach (Costume costume in _costumes)
        {
            if (costume is not null && costume.type == type)
                return costume;
        }
        return null;
    }

    /// <summary>How many of the set's items are named in <paramref name="costumes"/> (each item counts once).</summary>
    public int GetMatchCount(IReadOnlyCollection<string>? costumes)
    {
        if (costumes is null || costumes.Count == 0)
            return 0;
        var names = costumes as ISet<string> ?? new HashSet<string>(costumes, StringComparer.Ordinal);
        int count = 0;
        foreach (Costume costume in _costumes)
        {
            if (costume.IsValid() && names.Contains(costume.skin))
                count++;
        }
        return count;
    }

    /// <summary>How many of the set's items are among <paramref name="costumes"/>, by identity.</summary>
    public int GetMatchCount(IEnumerable<Costume?>? costumes)
    {
        if (costumes is null)
            return 0;
        var worn = new HashSet<Costume>(ReferenceEqualityComparer.Instance);
        foreach (Costume? c in costumes)
        {
            if (c is not null)
                worn.Add(c);
        }
        int count = 0;
        foreach (Costume costume in _costumes)
        {
            if (costume.IsValid() && worn.Contains(costume))
                count++;
        }
        return count;
    }

    public override string ToString() => $"{_type} ({_costumes.Count} items)";
}
