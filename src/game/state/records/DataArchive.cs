using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>One kept outfit of the avatar maker.</summary>
public sealed class ArchiveData
{
    public const string DefaultName = "Name";

    private string? _name;
    private List<string>? _costumes;
    private int _filterIndex;
    private float _filterAlpha = 1f;
    private bool _isFlip;

    /// <summary>The outfit's name; an outfit without one is named "Name" the first time it is read.</summary>
    public string name
    {
        get
        {
            if (string.IsNullOrEmpty(_name))
                _name = DefaultName;
            return _name;
        }
        set => _name = value;
    }

    /// <summary>Skin names of the worn items.</summary>
    public List<string>? costumes
    {
        get => _costumes;
        set => _costumes = value;
    }

    public int filterIndex
    {
        get => _filterIndex;
        set => _filterIndex = value;
    }

    public float filterAlpha
    {
        get => _filterAlpha;
        set => _filterAlpha = value;
    }

    public bool isFlip
    {
        get => _isFlip;
        set => _isFlip = value;
    }

    public Dictionary<CostumeType, Costume?>? GetCostumeDict() => CostumeManager.GetCostumeDict(_costumes);
}

/// <summary>The outfit archive. An index argument below 0 stands for the current <see cref="index"/>.</summary>
public sealed class DataArchive : KDataBlock<DataArchive>
{
    /// <summary>Most outfits the archive holds; a position beyond it is refused rather than filled with thousands of blanks.</summary>
    public const int MaxCount = 1000;

    private List<ArchiveData> _datas = null!;
    private int _index;

    protected override void Init()
    {
        base.Init();
        _datas ??= new List<ArchiveData>();
        _datas.RemoveAll(static d => d is null);
        // A damaged index must still name an outfit or the one new slot after the last.
        _index = Math.Clamp(_index, 0, _datas.Count);
    }

    /// <summary>The outfit being edited; equal to <see cref="count"/> for a new outfit not yet in the list.</summary>
    public static int index
    {
        get => instance._index;
        set => instance._index = value;
    }

    public static int count => instance._datas.Count;

    public static ArchiveData? Get(int index)
    {
        List<ArchiveData> datas = instance._datas;
        int at = Resolve(index);
        return at >= 0 && at < datas.Count ? datas[at] : null;
    }

    /// <summary>Puts an outfit at a position, first appending empty outfits up to it.</summary>
    public static void Set(ArchiveData data, int index)
    {
        List<ArchiveData> datas = instance._datas;
        int at = Resolve(index);
        if (at < 0 || at >= MaxCount)
        {
            Log.Error($"Archive position {at} is outside 0 … {MaxCount - 1}; the outfit is not kept");
            return;
        }
        while (datas.Count < at + 1)
            CreateNew();
        datas[at] = data;
    }

    public static ArchiveData CreateNew()
    {
        var data = new ArchiveData();
        instance._datas.Add(data);
        return data;
    }

    /// <summary>Removes an outfit; later ones move up. A position outside the list changes nothing.</summary>
    public static void Remove(int index)
    {
        List<ArchiveData> datas = instance._datas;
        int at = Resolve(index);
        if (at >= 0 && at < datas.Count)
            datas.RemoveAt(at);
    }

    private static int Resolve(int index) => index < 0 ? instance._index : index;

    protected override string? LimitProblem()
    {
        if (_datas is null) return null;
        if (_datas.Count > MaxCount) return $"{_datas.Count} outfits, more than the {MaxCount} the archive holds";
        foreach (ArchiveData? d in _datas)
        {
            if (d?.name is { Length: > DataPlayer.MaxStoredNameLength } name) return $"an outfit name of {name.Length} characters";
            if (d?.costumes is { Count: > DataCostume.MaxSlotsPerOutfit } worn) return $"an outfit of {worn.Count} items";
        }
        return null;
    }
}
