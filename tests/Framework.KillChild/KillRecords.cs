/*
 * Defines three saved records of different shape and size that can prove their own integrity after
 * the process writing them is killed. Fill sets the fields from a generation number, and Check
 * recomputes the same formulas from the stored generation and compares. The writing loop starts
 * from the highest generation found in the three records, then fills and saves each in turn with
 * the next number. A formula changed in Fill must be changed in Check too, or whole files will be
 * reported as torn.
 */
using Korvel.Framework;

namespace Framework.KillChild;

/// <summary>
/// Records whose every field is derived from one generation number, so a file that mixes two saves, or
/// holds a torn write, is told apart from a whole one.
/// </summary>
public interface IGenerationRecord
{
    long generation { get; }
    /// <summary>
    /// Has to derive the fields from the number alone, since Check has nothing else to compare them
    /// with.
    /// </summary>
    void Fill(long generation);
    /// <summary>Null when every field matches <see cref="generation"/>, else what is wrong.</summary>
    string? Check();
}

public sealed class KillSmall : KDataBlock<KillSmall>, IGenerationRecord
{
    private KValue<long>? _generation;
    private KValue<string>? _name;
    private int _coins;

    public long generation => _generation?.value ?? 0;

    protected override void Init()
    {
        base.Init();
        // Creates the value only when there is none yet, so one that is already present is kept.
        _generation ??= new KValue<long>(0);
        _name ??= new KValue<string>("Player");
    }

    public void Fill(long generation)
    {
        _generation!.value = generation;
        _name!.value = "Player " + generation;
        // The remainder keeps the number small enough for an int: generation 20000 gives 140000,
        // stored as 40000.
        _coins = (int)(generation * 7 % 100_000);
    }

    public string? Check() =>
        _name?.value == "Player " + generation && _coins == (int)(generation * 7 % 100_000) ? null : $"small record torn at {generation}";
}

public sealed class KillArchive : KDataBlock<KillArchive>, IGenerationRecord
{
    public sealed class Outfit
    {
        public string? _name;
        public List<string>? _costumes;
        public float _filterAlpha = 1;
    }

    private long _generation;
    private List<Outfit>? _datas;
    private Dictionary<string, int>? _unlocks;

    public long generation => _generation;

    protected override void Init()
    {
        base.Init();
        _datas ??= new List<Outfit>();
        _unlocks ??= new Dictionary<string, int>();
    }

    // Large enough (about half a megabyte) that a kill often lands in the middle of writing it.
    private const int OUTFITS = 1200;
    private const int ITEMS = 20;

    public void Fill(long generation)
    {
        _generation = generation;
        _datas!.Clear();
        for (int i = 0; i < OUTFITS; i++)
        {
            var costumes = new List<string>(ITEMS);
            for (int j = 0; j < ITEMS; j++)
                costumes.Add($"skin_{i}_{j}_{generation}");
            // The alpha takes the last digit of the generation, so 37 gives 0.7. Check evaluates
            // the same expression, which is why it can compare floats exactly.
            _datas.Add(new Outfit { _name = $"Outfit {i} of {generation}", _costumes = costumes, _filterAlpha = (generation % 10) / 10f });
        }
        _unlocks!.Clear();
        // 37 and 200 share no factor, so the 200 keys are all different but come in scattered
        // order: 0, 37, 74, 111, 148, 185, 22 and so on.
        for (int i = 0; i < 200; i++)
            _unlocks[$"item_{(i * 37) % 200}"] = (int)(generation + i);
    }

    public string? Check()
    {
        if (_datas is null || _unlocks is null)
            return "archive lists missing";
        // An archive that was never filled is empty at generation 0 and counts as whole.
        if (_datas.Count == 0 && _generation == 0)
            return null;
        // The counts are checked first, because the loop below indexes the list up to OUTFITS.
        if (_datas.Count != OUTFITS || _unlocks.Count != 200)
            return $"archive holds {_datas.Count} outfits and {_unlocks.Count} unlocks at {_generation}";
        for (int i = 0; i < OUTFITS; i++)
        {
            Outfit o = _datas[i];
            // Of the costumes, the count and the last entry are compared; the null and count tests
            // must come before the indexing.
            if (o._name != $"Outfit {i} of {_generation}" || o._costumes is null || o._costumes.Count != ITEMS
                || o._costumes[ITEMS - 1] != $"skin_{i}_{ITEMS - 1}_{_generation}" || o._filterAlpha != (_generation % 10) / 10f)
                return $"outfit {i} torn at {_generation}";
        }
        int k = 0;
        foreach (KeyValuePair<string, int> pair in _unlocks)
        {
            // Rebuilds the key from the position in the walk, so a changed order is caught as well
            // as a wrong value: the pair at k = 6 must be item_22.
            if (pair.Key != $"item_{(k * 37) % 200}" || pair.Value != (int)(_generation + k))
                return $"unlock {k} out of order or torn at {_generation}";
            k++;
        }
        return null;
    }
}

public sealed class KillSettings : KDataBlock<KillSettings>, IGenerationRecord
{
    private KValue<float>? _volume;
    private KValue<bool>? _vibration;
    private long _generation;

    public long generation => _generation;

    protected override void Init()
    {
        base.Init();
        _volume ??= new KValue<float>(1);
        _vibration ??= new KValue<bool>(true);
    }

    public void Fill(long generation)
    {
        _generation = generation;
        // Generation 137 gives volume 0.37 and, being odd, vibration off.
        _volume!.value = generation % 100 / 100f;
        _vibration!.value = generation % 2 == 0;
    }

    public string? Check() =>
        _volume?.value == _generation % 100 / 100f && _vibration?.value == (_generation % 2 == 0) ? null : $"settings torn at {_generation}";
}
