using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The game scene's catalogue and its lookups. It reads the authored catalogue when it is created (unless a
/// catalogue was handed to <see cref="Construct"/> first) and builds its indexes once.
/// </summary>
public sealed class CostumeManager : MonoSingleton<CostumeManager>
{
    private static readonly List<Costume> s_none = new();
    private static readonly List<CostumeCharacter> s_noCharacters = new();

    private List<Costume> _costumes = new();
    private List<CostumeCharacter> _characters = new();
    private Dictionary<string, Costume> _costumeDict = new(StringComparer.Ordinal);
    private Dictionary<CostumeType, List<Costume>> _costumeByTypeDict = new();
    private Dictionary<CostumeCharacterType, CostumeCharacter> _characterDict = new();
    private bool _built;

    protected override bool _dontDestroyOnLoad => false;

    protected override void OnAwake()
    {
        if (!_built)
            LoadAuthored();
    }

    private void LoadAuthored()
    {
        CostumeCatalogue.Pending? pending = s_pending;
        s_pending = null;
        if (pending is null)
        {
            CostumeCatalogue catalogue = CostumeCatalogue.Load();
            Construct(catalogue.costumes, catalogue.characters);
            CostumeValidator.ValidateAtLoad(_costumes, _characters);
            return;
        }
        var (read, checks) = pending.Take();
        Construct(read.costumes, read.characters);
        CostumeValidator.LogAtLoad(checks);
    }

    private static CostumeCatalogue.Pending? s_pending;

    static CostumeManager()
    {
        EngineRuntime.onReset += static () => s_pending = null;
    }

    /// <summary>
    /// Starts reading the authored catalogue on a worker; the next manager to read the catalogue takes it (waiting
    /// if it is not done) instead of reading it again.
    /// </summary>
    public static CostumeCatalogue.Pending ReadAhead() => s_pending ??= CostumeCatalogue.BeginLoad();

    /// <summary>Replaces the catalogue and rebuilds the indexes (the scene builder, tools and tests use it).</summary>
    public void Construct(IEnumerable<Costume> costumes, IEnumerable<CostumeCharacter> characters)
    {
        _costumes = new List<Costume>(costumes);
        _characters = new List<CostumeCharacter>(characters);
        BuildIndexes();
    }

    private void BuildIndexes()
    {
        _costumeDict = new Dictionary<string, Costume>(StringComparer.Ordinal);
        _costumeByTypeDict = new Dictionary<CostumeType, List<Costume>>();
        _characterDict = new Dictionary<CostumeCharacterType, CostumeCharacter>();
        foreach (Costume costume in _costumes)
        {
            if (!_costumeByTypeDict.TryGetValue(costume.type, out List<Costume>? list))
                _costumeByTypeDict[costume.type] = list = new List<Costume>();
            list.Add(costume);
            // A skin authored twice is an authoring error; the first one keeps the name.
            _costumeDict.TryAdd(costume.skin, costume);
        }
        foreach (CostumeCharacter character in _characters)
            _characterDict.TryAdd(character.type, character);
        _built = true;
    }

    // A manager made outside a live scene is not awake yet; it still reads the catalogue before its first lookup.
    private static CostumeManager? live
    {
        get
        {
            CostumeManager? manager = instance;
            if (manager is not null && !manager._built)
                manager.LoadAuthored();
            return manager;
        }
    }

    public static IReadOnlyList<Costume> costumes => live?._costumes ?? s_none;

    /// <summary>Whether a catalogue is in place already (asking this never creates a manager or loads one).</summary>
    public static bool isBuilt => hasInstance && instance is { _built: true };

    public static IReadOnlyList<CostumeCharacter> costumeCharacters => live?._characters ?? s_noCharacters;

    public static Costume? GetCostume(string? skin)
    {
        if (skin is null || live is not { } manager)
            return null;
        return manager._costumeDict.GetValueOrDefault(skin);
    }

    /// <summary>The slot's list; a slot without items gets an empty list that is kept, so every call returns the same list.</summary>
    public static List<Costume> GetCostumesByType(CostumeType type)
    {
        if (live is not { } manager)
            return new List<Costume>();
        if (!manager._costumeByTypeDict.TryGetValue(type, out List<Costume>? list))
            manager._costumeByTypeDict[type] = list = new List<Costume>();
        return list;
    }

    public static Costume? GetCostumeByTypeAndCharacter(CostumeType type, CostumeCharacterType characterType)
    {
        foreach (Costume costume in GetCostumesByType(type))
        {
            if (costume.characterType == characterType)
                return costume;
        }
        return null;
    }

    public static CostumeCharacter? GetCharacter(CostumeCharacterType characterType) =>
        live?._characterDict.GetValueOrDefault(characterType);

    /// <summary>
    /// A stored outfit (skin names) as an outfit map. None for a missing or empty list; empty names and names the
    /// catalogue does not hold are skipped.
    /// </summary>
    public static Dictionary<CostumeType, Costume?>? GetCostumeDict(IReadOnlyList<string?>? costumes)
    {
        if (costumes is null || costumes.Count == 0)
            return null;
        var map = new Dictionary<CostumeType, Costume?>();
        foreach (string? skin in costumes)
        {
            if (string.IsNullOrEmpty(skin))
                continue;
            Costume? costume = GetCostume(skin);
            if (costume is not null)
                map[costume.type] = costume;
        }
        return map;
    }

    /// <summary>
    /// Writes price rows (skin name and price, in file order; a later row for a skin wins) into the save, saves it
    /// and tells the visible item cells. Unlock flags are left alone, and a skin the catalogue does not hold
    /// still gets its entry, so a price can arrive before its item does.
    /// </summary>
    public static void ApplyPrices(IEnumerable<(string skin, CostumePrice price)> rows)
    {
        foreach (var (skin, price) in rows)
            DataCostume.Get(skin).price = price;
        DataCostume.Save();
        StaticBus<EventCostumeChoiceItemUpdate>.Post();
    }

    /// <summary>Shuffles the slot's shared list in place and gives its first locked item, or none.</summary>
    public static Costume? GetRandomNotUnlocked(CostumeType type)
    {
        List<Costume> list = GetCostumesByType(type);
        list.Shuffle();
        return FirstLocked(list);
    }

    /// <summary>A random locked item of the whole catalogue (the catalogue's order is left alone), or none.</summary>
    public static Costume? GetRandomNotUnlocked()
    {
        var copy = new List<Costume>(costumes);
        copy.Shuffle();
        return FirstLocked(copy);
    }

    /// <summary>Shuffles the character sets in place and gives the first with a locked item, or none.</summary>
    public static CostumeCharacter? GetRandomCharacterNotUnlocked()
    {
        if (live is not { } manager)
            return null;
        manager._characters.Shuffle();
        foreach (CostumeCharacter character in manager._characters)
        {
            if (HasLocked(character))
                return character;
        }
        return null;
    }

    /// <summary>Shuffles the character sets in place and collects up to <paramref name="count"/> with a locked item.</summary>
    public static List<CostumeCharacter> GetRandomCharactersNotUnlocked(int count)
    {
        var found = new List<CostumeCharacter>();
        if (live is not { } manager)
            return found;
        manager._characters.Shuffle();
        foreach (CostumeCharacter character in manager._characters)
        {
            if (HasLocked(character))
                found.Add(character);
            if (found.Count >= count)
                break;
        }
        return found;
    }

    private static Costume? FirstLocked(List<Costume> list)
    {
        foreach (Costume costume in list)
        {
            if (!costume.isUnlocked)
                return costume;
        }
        return null;
    }

    private static bool HasLocked(CostumeCharacter character)
    {
        foreach (Costume costume in character.costumes)
        {
            if (costume is not null && !costume.isUnlocked)
                return true;
        }
        return false;
    }
}
