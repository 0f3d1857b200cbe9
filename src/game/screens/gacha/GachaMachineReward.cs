using System.Globalization;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>What a gacha capsule holds.</summary>
public enum GachaMachineRewardType
{
    Coin = 0,
    Spin = 1,
    Costume = 2,
    CostumeSet = 3,
    CostumeChoiceShuffle = 4,
    CostumeChoiceReset = 5,
}

/// <summary>One prize of the machine: its weight in the draw, its kind and how many.</summary>
public sealed class GachaMachineRewardConfig
{
    public float _chance;
    public GachaMachineRewardType _type;
    public int _count;

    public GachaMachineRewardConfig() { }

    public GachaMachineRewardConfig(float chance, GachaMachineRewardType type, int count)
    {
        _chance = chance;
        _type = type;
        _count = count;
    }

    public float chance => _chance;
    public GachaMachineRewardType type => _type;
    public int count => _count;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}%) {1} - {2}", _chance, _type, _count);
}

/// <summary>
/// The machine's prize table: a weighted draw over <see cref="_configs"/>, with <see cref="_configsBackup"/> taking
/// over when the drawn prize can no longer be paid (nothing left to unlock).
/// </summary>
public sealed class GachaMachineReward
{
    public List<GachaMachineRewardConfig> _configs = new();
    public List<GachaMachineRewardConfig> _configsBackup = new();
    public float _maxChanceValue;
    bool _initialized;

    public IReadOnlyList<GachaMachineRewardConfig> configs => _configs;
    public IReadOnlyList<GachaMachineRewardConfig> configsBackup => _configsBackup;
    public float maxChanceValue => _maxChanceValue;

    /// <summary>Sums the weights; the machine does it when it is first shown.</summary>
    public void Init()
    {
        _maxChanceValue = GetConfigTotalPercent(_configs);
        _initialized = true;
    }

    public float GetConfigTotalPercent(IEnumerable<GachaMachineRewardConfig>? list)
    {
        float sum = 0f;
        if (list is null) return sum;
        foreach (var c in list) sum += c._chance;
        return sum;
    }

    /// <summary>The weighted pick, replaced by a backup prize when it cannot be paid.</summary>
    public GachaMachineRewardConfig? GetRandomReward()
    {
        var config = GetReward();
        if (config is null || IsRewardValid(config)) return config;
        return GetRewardBackup() ?? config;
    }

    /// <summary>
    /// A uniform draw over the summed weights, walked down the list; the last prize when rounding leaves the draw
    /// unspent. None only for an empty table.
    /// </summary>
    public GachaMachineRewardConfig? GetReward()
    {
        if (_configs.Count == 0) return null;
        if (!_initialized) Init();
        float r = Rng.Range(0f, _maxChanceValue);
        foreach (var c in _configs)
        {
            r -= c._chance;
            if (r <= 0f) return c;
        }
        return _configs[^1];
    }

    /// <summary>Coins and rolls can always be paid; everything else needs an item still locked somewhere.</summary>
    public bool IsRewardValid(GachaMachineRewardConfig config) => config._type switch
    {
        GachaMachineRewardType.Coin or GachaMachineRewardType.Spin => true,
        _ => CostumeManager.GetRandomCharacterNotUnlocked() != null,
    };

    public GachaMachineRewardConfig? GetRewardBackup() => _configsBackup.GetRandom();

    /// <summary>The capsule kind a prize drops in: 0 coin, 1 roll (also shuffles and resets), 2 item, 3 outfit.</summary>
    public static int BallIndex(GachaMachineRewardType type) => type switch
    {
        GachaMachineRewardType.Coin => 0,
        GachaMachineRewardType.Spin => 1,
        GachaMachineRewardType.Costume => 2,
        GachaMachineRewardType.CostumeSet => 3,
        _ => 1,
    };
}
