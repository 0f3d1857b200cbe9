/*
 * Turns the authored ranking asset into a ladder of rivals plus the timings of the climb. Read
 * builds an instance from the tuning data, appends the rivals in file order and lets Check report
 * rows that break the rules. The static properties then load the asset on each access and fall
 * back to neutral values when there is none.
 */
using System.Text.Json;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>One named rival of the ladder. Orders by points, higher first.</summary>
public sealed class RankingData : IComparable<RankingData>
{
    private readonly string _name;
    private readonly string _country;
    private readonly int _avatarIndex;
    private readonly int _point;

    public RankingData(string name, string country, int point, int avatarIndex)
    {
        _name = name ?? string.Empty;
        _country = country ?? string.Empty;
        _point = point;
        _avatarIndex = avatarIndex;
    }

    public string name => _name;
    public string country => _country;
    public int avatarIndex => _avatarIndex;
    public int point => _point;

    /// <summary>
    /// The operands are swapped to put higher points first: 500 compared with 300 gives a negative
    /// result. A null also compares as lower-ranked, so it sorts last.
    /// </summary>
    public int CompareTo(RankingData? other) => other is null ? -1 : other._point.CompareTo(_point);

    public override string ToString() => $"{_name} ({_country}, {_point})";
}

/// <summary>
/// The authored ladder, in descending order of points (nothing sorts it at run time: every lookup relies on the
/// authored order), and the timings of the ranking popup's climb.
/// </summary>
public sealed class FactoryRanking : AssetSingleton<FactoryRanking>
{
    /// <summary>
    /// Handed to every caller while no asset is loaded, so it must stay empty; adding to it would
    /// show up for all of them.
    /// </summary>
    private static readonly List<RankingData> s_none = new();

    private List<RankingData> _datas;
    /// <summary>
    /// These initial values apply when the asset exists but omits the key; with no asset at all the
    /// properties return zeros instead.
    /// </summary>
    private (int x, int y) _dataPointRange = (10, 50000);
    private float _moveDuration = 1f;
    private Ease _moveEase = Ease.OutSine;
    private float _moveEvadeDuration = 0.2f;
    private Ease _moveEvadeEase = Ease.OutSine;

    public FactoryRanking(IEnumerable<RankingData>? datas = null)
    {
        _datas = datas is null ? new List<RankingData>() : new List<RankingData>(datas);
    }

    private static FactoryRanking? asset => GameTuning.Load<FactoryRanking>();

    public static List<RankingData> datas => asset?._datas ?? s_none;

    /// <summary>The range the authored points lie in.</summary>
    public static (int x, int y) dataPointRange => asset?._dataPointRange ?? default;

    public static float moveDuration => asset?._moveDuration ?? 0f;
    public static Ease moveEase => asset?._moveEase ?? Ease.Default;
    public static float moveEvadeDuration => asset?._moveEvadeDuration ?? 0f;
    public static Ease moveEvadeEase => asset?._moveEvadeEase ?? Ease.Default;

    internal static FactoryRanking Read(TuningReader r)
    {
        var f = new FactoryRanking();
        // Only a pair replaces the default range. An empty result keeps it silently, and any other
        // length keeps it with a warning.
        List<int> range = r.Ints("dataPointRange");
        if (range.Count == 2)
            f._dataPointRange = (range[0], range[1]);
        else if (range.Count != 0)
            Log.Warning($"{r.where}: \"dataPointRange\" should be [low, high]");
        f._moveDuration = r.Float("moveDuration", f._moveDuration);
        f._moveEase = r.Enum("moveEase", f._moveEase);
        f._moveEvadeDuration = r.Float("moveEvadeDuration", f._moveEvadeDuration);
        f._moveEvadeEase = r.Enum("moveEvadeEase", f._moveEvadeEase);
        int i = 0;
        foreach (JsonElement e in r.Array("datas"))
        {
            var row = new TuningReader(e, $"{r.where}: rival {i++}");
            string name = row.String("name", null) ?? string.Empty;
            f._datas.Add(new RankingData(name, row.String("country", "") ?? "", row.Int("point", 0), row.Int("avatarIndex", 0)));
            row.WarnUnknownKeys();
        }
        // Runs last because it compares every rival with the final range and with its predecessor.
        // It only warns, so faulty rows stay in the ladder.
        f.Check(r.where);
        return f;
    }

    private void Check(string where)
    {
        for (int i = 0; i < _datas.Count; i++)
        {
            RankingData d = _datas[i];
            if (string.IsNullOrWhiteSpace(d.name))
                Log.Warning($"{where}: rival {i} has no name");
            if (d.point < _dataPointRange.x || d.point > _dataPointRange.y)
                Log.Warning($"{where}: rival {i} ('{d.name}') has {d.point} points, outside {_dataPointRange.x} … {_dataPointRange.y}");
            // Equal points pass: 300 after 300 is accepted, 301 after 300 is reported. The first
            // rival has none above it to compare with.
            if (i > 0 && d.point > _datas[i - 1].point)
                Log.Warning($"{where}: rival {i} ('{d.name}') has more points than the one above; the ladder must descend");
        }
    }
}
