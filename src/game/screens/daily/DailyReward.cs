using System.Globalization;
using System.Text.Json;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Game-wide constants.</summary>
public static partial class Constant
{
    /// <summary>Days in the daily reward cycle.</summary>
    public const int dailyRewardCount = 7;
}

/// <summary>
/// The daily reward: a claim every 23 hours, seven in a cycle. The first six days each give one item of the
/// reward character, the last the whole character. Missed days cost nothing: the cycle only moves on a claim.
/// </summary>
public sealed class DailyReward : MonoCached
{
    /// <summary>Seconds from one claim to the next.</summary>
    public static double s_duration = 82800;

    /// <summary>Coins of a claim that has nothing new to unlock; a claim through an advertisement doubles it.</summary>
    public const int CoinCount = 150;

    public Node? _objClaim;
    public Node? _objClaimed;
    public UITextTimeCountdownHMS? _countdown;
    public Button? _btnClaim;
    public UIButtonAdReward? _btnClaimDouble;
    public List<DailyRewardItem> _items = new();
    public List<Character> _characters = new();
    public Template? _receivePopup;
    public CostumeCharacter? _costumeCharacterReward;
    public List<CostumeType> _costumeTypeReward = new();
    public UIPopupBehaviour? _popup;

    bool _started;

    /// <summary>The received-rewards popup the last claim opened, if any.</summary>
    public ReceivePopup? receivePopup { get; private set; }

    public static bool IsReadyToClaim() => SecondsSinceClaim() >= s_duration;

    /// <summary>Seconds until the next claim; zero or less while one is available.</summary>
    public static float GetTimeRemain() => (float)(s_duration - SecondsSinceClaim());

    static double SecondsSinceClaim() => (Time.utcNow - DataDailyReward.time).TotalSeconds;

    /// <summary>The position in the cycle of the next claim.</summary>
    public static int position => Mod(DataDailyReward.index, Constant.dailyRewardCount);

    static int Mod(int a, int n) => ((a % n) + n) % n;

    protected override void Awake()
    {
        _popup ??= GetComponent<UIPopupBehaviour>();
        StaticBus<EventResourceSpreadEnd>.Subscribe(EventResourceSpreadEnd_Handle);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventResourceSpreadEnd>.Unsubscribe(EventResourceSpreadEnd_Handle);
        _btnClaim?.onClick.RemoveListener(BtnClaim_OnClick);
        if (_btnClaimDouble != null) _btnClaimDouble.eventReward -= BtnClaimDouble_OnReward;
        if (_countdown != null) _countdown.eventTimeUp -= UpdateUI;
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _btnClaim?.onClick.AddListener(BtnClaim_OnClick);
        if (_btnClaimDouble != null) _btnClaimDouble.eventReward += BtnClaimDouble_OnReward;
        if (_countdown != null)
        {
            _countdown.eventTimeUp += UpdateUI;
            _countdown.SetStringHeader(LocalizationManager.strNextReward);
        }
        if (_costumeCharacterReward != null)
            foreach (var character in _characters) Dress(character, _costumeCharacterReward);
        UpdateUI();
    }

    /// <summary>The reward character over the base look, so slots it leaves empty still show a face.</summary>
    static void Dress(Character character, CostumeCharacter reward)
    {
        var outfit = HomeCharacter.BaseOutfit();
        foreach (var c in reward.costumes)
            if (c.IsValid()) outfit[c.type] = c;
        character.skin.Equip(outfit);
    }

    void EventResourceSpreadEnd_Handle(EventResourceSpreadEnd e) => _popup?.ForceClose();

    void BtnClaim_OnClick() => Reward(false);

    void BtnClaimDouble_OnReward(bool rewarded)
    {
        if (rewarded) Reward(true);
    }

    /// <summary>The costume of the day to claim next; none on the last day (the whole character).</summary>
    public Costume? GetTodayReward() =>
        _items.Count == 0 ? null : _items[Math.Clamp(position, 0, _items.Count - 1)].costume;

    /// <summary>
    /// Takes today's reward. Nothing happens unless a claim is due, so an advertisement finishing after the
    /// other button was used cannot claim a second time.
    /// </summary>
    public void Reward(bool isDouble)
    {
        if (!IsReadyToClaim()) return;
        var today = GetTodayReward();
        var list = today != null ? new List<Costume> { today } : (_costumeCharacterReward?.costumes.ToList() ?? new List<Costume>());
        list.RemoveAll(static c => !c.IsValid() || c.isUnlocked);
        foreach (var c in list) c.Unlock();

        int coins = list.Count == 0 ? (isDouble ? CoinCount * 2 : CoinCount) : (isDouble ? CoinCount : 0);
        DataDailyReward.index += 1;
        DataDailyReward.time = Time.utcNow;
        if (coins > 0) DataResources.Add(ResourceType.Coin, coins);
        DataDailyReward.Save();
        DataCostume.Save();
        DataResources.Save();
        AudioManager.Play(AudioConfigs.Get(SoundNames.Reward), false);

        if (list.Count == 0)
        {
            var from = _objClaimed != null ? ResourceTexts.CenterOf(_objClaimed) : ResourceTexts.CenterOf(node);
            StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(coins, from, ResourceType.Coin));
        }
        else
        {
            // The received popup flies the coins when it is taken; the end of that flight closes this popup.
            receivePopup = _receivePopup != null ? UIPopupHelper.Create<ReceivePopup>(_receivePopup) : null;
            if (receivePopup != null)
            {
                receivePopup.Construct(coins, list, pay: false);
                if (receivePopup._popup is { } shown)
                    shown.onClosed.AddListener(() => { if (coins <= 0) _popup?.ForceClose(); });
            }
            else if (coins > 0)
                StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(coins, ResourceTexts.CenterOf(node), ResourceType.Coin));
            else _popup?.ForceClose();
        }
        UpdateUI();
    }

    public void UpdateUI()
    {
        float t = GetTimeRemain();
        if (t > 0) _countdown?.Construct(t);
        _objClaimed?.SetActive(t > 0);
        _objClaim?.SetActive(t <= 0);
        ConstructItems();
    }

    /// <summary>Each day but the last gets the next priced item of the reward character in slot-list order.</summary>
    void ConstructItems()
    {
        int count = _items.Count;
        if (count == 0) return;
        int c = 0;
        for (int d = 0; d < count - 1; d++)
        {
            Costume? costume = null;
            for (int tries = 1; ; tries++)
            {
                costume = _costumeTypeReward.Count == 0 || _costumeCharacterReward == null
                    ? null
                    : _costumeCharacterReward.GetCostumeByType(_costumeTypeReward[Math.Clamp(c, 0, _costumeTypeReward.Count - 1)]);
                c++;
                if (tries >= 100) break;
                if (costume != null && costume.price.type != CostumePrice.Type.Free) break;
            }
            _items[d].Construct(d, costume);
        }
        _items[count - 1].Construct(count - 1, null);
    }
}

/// <summary>One day card: its day or "today", the item it gives, the today mark and the claimed tick.</summary>
public sealed class DailyRewardItem : MonoCached
{
    /// <summary>The shown size of an item's picture against the picture's own.</summary>
    public static float s_scale = 0.3f;

    public Label? _txtDay;
    public Node? _objClaimed;
    public Node? _objToday;
    public Node? _costumeRoot;
    public LocalizedString _strDay = new("DailyReward", "day");
    public LocalizedString _strToday = new("DailyReward", "today");
    Costume? _costume;

    public Costume? costume => _costume;
    public int dayIndex { get; private set; }
    public bool isToday => _objToday is { activeSelf: true };
    public bool isClaimed => _objClaimed is { activeSelf: true };

    /// <summary>Makes the picture of an item; the day cards and the received list share it.</summary>
    public static Func<Costume, Node?>? costumeDisplay;

    static DailyRewardItem()
    {
        EngineRuntime.onReset += static () => costumeDisplay = null;
    }

    public void Construct(int dayIndex, Costume? costume)
    {
        _costume = costume;
        if (costume != null && _costumeRoot != null && _costumeRoot.childCount == 0)
        {
            var shown = costumeDisplay?.Invoke(costume);
            if (shown != null)
            {
                shown.SetParent(_costumeRoot);
                shown.localPosition = System.Numerics.Vector3.Zero;
                shown.localScale = new System.Numerics.Vector3(s_scale, s_scale, 1);
                shown.SetActive(true);
            }
        }
        UpdateGUI(dayIndex);
    }

    public void UpdateGUI(int dayIndex)
    {
        this.dayIndex = dayIndex;
        int p = DailyReward.position;
        float t = DailyReward.GetTimeRemain();
        // While a claim is due the next day is today; while waiting, the day just claimed keeps the mark.
        bool today = (dayIndex == p && t <= 0) || (p == dayIndex + 1 && t > 0);
        if (_txtDay != null)
            _txtDay.text = today
                ? _strToday.GetLocalizedString()
                : string.Format(CultureInfo.InvariantCulture, "{0} {1}", _strDay.GetLocalizedString(), dayIndex + 1);
        _objToday?.SetActive(today);
        _objClaimed?.SetActive(dayIndex < p);
    }
}

/// <summary>
/// The authored reward: the character whose items the days give, and the slots they are taken from, in order
/// (content file daily/reward.json).
/// </summary>
public sealed class DailyRewardConfig
{
    public const string Path = "daily/reward";

    public CostumeCharacterType _characterType = CostumeCharacterType.Unset;
    public List<CostumeType> _costumeTypes = new();
    public List<Costume> _costumeItems = new();

    public List<Costume> costumes => _costumeItems;

    /// <summary>The reward character: the named set of the catalogue, else the listed items.</summary>
    public CostumeCharacter character => new(_characterType, _costumeItems.ToList());

    /// <summary>Reads the content file against the catalogue; a missing or broken file is logged and gives an empty reward.</summary>
    public static DailyRewardConfig Load(string path = Path)
    {
        var config = new DailyRewardConfig();
        if (Resources.Load<TextAsset>(path) is not { } asset)
        {
            Log.Warning($"{path}: not found; the daily reward gives coins only");
            return config;
        }
        try
        {
            using var doc = TuningReader.ParseDocument(asset.text);
            config.Read(doc.RootElement, path);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{path}: could not be read ({e.Message}); the daily reward gives coins only");
        }
        return config;
    }

    void Read(JsonElement root, string path)
    {
        if (root.TryGetProperty("character", out var ch) && ch.ValueKind == JsonValueKind.String
            && Enum.TryParse(ch.GetString(), out CostumeCharacterType type))
            _characterType = type;
        if (root.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Array)
            foreach (var s in slots.EnumerateArray())
            {
                if (s.ValueKind == JsonValueKind.String && Enum.TryParse(s.GetString(), out CostumeType slot) && slot != CostumeType.Unset)
                    _costumeTypes.Add(slot);
                else Log.Warning($"{path}: unknown slot {s}; left out");
            }
        if (root.TryGetProperty("costumes", out var items) && items.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in items.EnumerateArray())
            {
                if (CostumeManager.GetCostume(s.GetString()) is { } c) _costumeItems.Add(c);
                else Log.Warning($"{path}: no costume item is named {s}; left out");
            }
        }
        else if (CostumeManager.GetCharacter(_characterType) is { } set)
            _costumeItems.AddRange(set.costumes.Where(static c => c.IsValid()));
        if (_costumeItems.Count == 0) Log.Warning($"{path}: the reward character has no items; the daily reward gives coins only");
    }
}
