/*
 * Supplies the data shapes that persistence tests fill, store and compare. Outfit, Price and Kind
 * are building blocks used both by SampleRecord here and by the fuzz record. SampleRecord keeps
 * its state in private fields behind properties, and Filled loads it with values that are easy to
 * lose or change on the way through a serializer. OldShape and NewShape share the fields _coin and
 * _names, so data written from one can be read as the other.
 */
using Korvel.Framework;

namespace Framework.Tests;

public enum Kind { None = 0, Gem = 1, Reward = 2 }

/// <summary>
/// Backed by a byte, with Top at the largest value a byte holds and a gap after One.
/// </summary>
public enum Small : byte { Zero, One, Top = 255 }

/// <summary>
/// As a record struct it compares by value, so two separately built prices with equal fields are
/// equal.
/// </summary>
public record struct Price(Kind type, int value);

public sealed class Outfit
{
    public string? _name;
    public List<string>? _costumes;
    public int _filterIndex;
    public float _filterAlpha = 1;
    public bool _isFlip;
}

/// <summary>A record with every kind of field the game's records persist.</summary>
public sealed class SampleRecord
{
    /// <summary>
    /// Belongs to the type and not to an instance, so it is no part of a record's own state.
    /// </summary>
    public static int s_static = 5;

    private KValue<int> _coin = new(0);
    private KValue<string> _name = new("Player");
    private KValue<float> _volume = new(1);
    private KValue<bool> _vibration = new(true);
    private KValue<long> _time = new(0);
    private int _plain;
    private long _ticks;
    private bool _flag;
    private float _ratio;
    private double _precise;
    private string? _text;
    private Kind _kind;
    private Small _small;
    private Price _price;
    private Price? _maybePrice;
    private List<string> _names = new();
    private List<Outfit> _outfits = new();
    private Dictionary<string, Outfit> _byName = new();
    private Dictionary<int, bool> _byId = new();
    private Dictionary<Kind, Price> _byKind = new();
    /// <summary>
    /// Keeps insertion order; Filled adds "z" before "a" so that sorting the keys would show.
    /// </summary>
    private OrderedDictionary<string, int> _ordered = new();
    private int[] _array = [];
    /// <summary>
    /// Marked as not to be persisted. Filled sets it to 99, so a loaded copy holding 99 would have
    /// carried it along.
    /// </summary>
    [NonSerialized] private int _transient;

    public event Action? eventChanged;

    /// <summary>
    /// Has no named backing field, unlike the properties below that wrap one explicitly.
    /// </summary>
    public int autoProperty { get; set; }

    /// <summary>
    /// The observable values are exposed without a setter: callers change coin.value, and the
    /// KValue object with its subscribers stays in place.
    /// </summary>
    public KValue<int> coin => _coin;
    public KValue<string> name => _name;
    public KValue<float> volume => _volume;
    public KValue<bool> vibration => _vibration;
    public KValue<long> time => _time;
    public int plain { get => _plain; set => _plain = value; }
    public long ticks { get => _ticks; set => _ticks = value; }
    public bool flag { get => _flag; set => _flag = value; }
    public float ratio { get => _ratio; set => _ratio = value; }
    public double precise { get => _precise; set => _precise = value; }
    public string? text { get => _text; set => _text = value; }
    public Kind kind { get => _kind; set => _kind = value; }
    public Small small { get => _small; set => _small = value; }
    public Price price { get => _price; set => _price = value; }
    public Price? maybePrice { get => _maybePrice; set => _maybePrice = value; }
    public List<string> names => _names;
    public List<Outfit> outfits => _outfits;
    public Dictionary<string, Outfit> byName => _byName;
    public Dictionary<int, bool> byId => _byId;
    public Dictionary<Kind, Price> byKind => _byKind;
    public OrderedDictionary<string, int> ordered => _ordered;
    public int[] array { get => _array; set => _array = value; }
    public int transient { get => _transient; set => _transient = value; }
    /// <summary>
    /// Code outside the class may only add to or remove from the event, so this is how a test sees
    /// whether it has a subscriber.
    /// </summary>
    public bool hasChangedHandler => eventChanged is not null;

    /// <summary>
    /// The seed changes only coin, name and time; Filled(1) gives coin 101 and a name ending in 1,
    /// so two records can be told apart by those three.
    /// </summary>
    public static SampleRecord Filled(int seed)
    {
        var r = new SampleRecord();
        r.coin.value = 100 + seed;
        r.name.value = "Ünïcode ✨ " + seed;
        r.volume.value = 0.25f;
        r.vibration.value = false;
        r.time.value = 638_000_000_000_000_000 + seed;
        r.plain = -7;
        r.ticks = long.MinValue;
        r.flag = true;
        // NaN is not equal to itself under ==, so comparing this field needs Equals.
        r.ratio = float.NaN;
        r.precise = Math.PI;
        r.text = null;
        r.kind = Kind.Reward;
        r.small = Small.Top;
        r.price = new Price(Kind.Gem, 250);
        // Equal to default(Price) but not null, so a nullable that holds a default value must stay
        // distinct from an absent one.
        r.maybePrice = new Price(Kind.None, 0);
        r.names.AddRange(new[] { "hair_03", "eyes_01", "" });
        r.outfits.Add(new Outfit { _name = "First", _costumes = new() { "a", "b" }, _filterIndex = 2, _filterAlpha = 0.5f, _isFlip = true });
        // Left at its initial values: null name, null costumes and an alpha of 1.
        r.outfits.Add(new Outfit());
        foreach (string key in new[] { "zeta", "alpha", "mid" })
            r.byName[key] = new Outfit { _name = key };
        // Keys are neither sorted nor all positive. The values come out true for 30, 2 and -4, and
        // false for 17.
        foreach (int id in new[] { 30, 2, 17, -4 })
            r.byId[id] = id % 2 == 0;
        r.byKind[Kind.Reward] = new Price(Kind.Reward, 1);
        r.byKind[Kind.None] = new Price(Kind.None, 3);
        r.ordered["z"] = 1;
        r.ordered["a"] = 2;
        r.array = new[] { 3, 1, 2 };
        r.transient = 99;
        r.autoProperty = 41;
        r.eventChanged += () => { };
        r.coin.eventValueChanged += _ => { };
        return r;
    }
}

/// <summary>An older shape of a record: it lacks later fields and has one the record no longer has.</summary>
public sealed class OldShape
{
    public KValue<int> _coin = new(0);
    public string? _removedLongAgo;
    public List<string>? _names;
}

public sealed class NewShape
{
    public KValue<int> _coin = new(0);
    /// <summary>
    /// OldShape lacks this field and _alpha; their non-zero initial values show whether a field
    /// missing from the data keeps its initializer or is reset to zero.
    /// </summary>
    public KValue<int> _gem = new(3);
    public float _alpha = 1;
    public List<string>? _names;
}

/// <summary>
/// Contains itself, so a test can nest it to any depth; null children make a leaf.
/// </summary>
public sealed class Tree
{
    public List<Tree>? children;
}
