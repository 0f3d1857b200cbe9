using System.Globalization;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>What one capsule paid out, in the order the reward row shows it.</summary>
public sealed class GachaGrant
{
    public int coins;
    public int rolls;
    public int shuffles;
    public int resets;
    public readonly List<Costume> costumes = new();
}

/// <summary>
/// The gacha popup: rolls regenerate over time up to a cap, a roll without stock costs gems, a rewarded
/// advertisement gives two. A roll plays the machine and the capsule, pays its prize as the capsule opens and
/// shows it until Claim; the popup cannot be closed meanwhile.
/// </summary>
public sealed class GachaMachine : MonoCached
{
    /// <summary>Coins paid for each item of a prize that was already unlocked.</summary>
    public const int CoinPerOwnedItem = 50;
    /// <summary>Rolls a watched advertisement gives.</summary>
    public const int AdRollCount = 2;

    public UITextTimeCountdownHMS? _txtFreeRollCountdown;
    public Label? _txtRollCount;
    public RectMask? _rmRollCountProgress;
    public Node? _objOverlay;
    public Button? _btnRoll;
    public Button? _btnClaim;
    public UIButtonAdReward? _btnGetRoll;
    public Node? _objRollFree;
    public Node? _objRollGem;
    public Node? _objRollBarNormal;
    public Node? _objRollBarFull;
    public AudioConfig? _sfxSpin;
    public GachaMachineReward _reward = new();
    public GachaMachineRewardAnimation? _rewardAnimation;
    public GachaMachineAnimation? _animation;
    public UIPopupBehaviour? _popup;

    /// <summary>The prize of the roll in progress (or the last one), and what it paid.</summary>
    public GachaMachineRewardConfig? lastReward { get; private set; }
    public GachaGrant? lastGrant { get; private set; }
    public bool isRolling { get; private set; }

    // ---------- rules ----------

    static double SecondsSinceFreeTime => (Time.utcNow - DataGacha.rollFreeTime).TotalSeconds;

    /// <summary>Whole regeneration periods since the current one began (none when the tuning has no period).</summary>
    public static int GetRollFreeCount()
    {
        float duration = FactoryGacha.rollFreeDuration;
        if (duration <= 0f) return 0;
        float periods = MathF.Floor((float)SecondsSinceFreeTime / duration);
        return periods >= int.MaxValue ? int.MaxValue : (int)periods;
    }

    /// <summary>Adds the regenerated rolls, capped; time spent at the cap is not kept.</summary>
    public static void UpdateRollCount()
    {
        int k = GetRollFreeCount();
        if (k <= 0) return;
        var count = DataGacha.rollCount;
        count.value = (int)Math.Clamp((long)count.value + k, 0, FactoryGacha.rollMaxCount);
        DataGacha.rollFreeTime = DataGacha.rollFreeTime.AddSeconds((double)FactoryGacha.rollFreeDuration * k);
    }

    /// <summary>Seconds until the next roll regenerates.</summary>
    public static float GetRollFreeTimeRemain() => FactoryGacha.rollFreeDuration - (float)SecondsSinceFreeTime;

    /// <summary>
    /// Pays for one roll: a stored roll (a full stock starts its regeneration now), else gems. False, with the
    /// not-enough-gems notice, when neither is there.
    /// </summary>
    public static bool TryPayRoll()
    {
        var count = DataGacha.rollCount;
        if (count.value <= 0)
        {
            if (!DataResources.TrySpend(ResourceType.Gem, FactoryGacha.rollCost))
            {
                UINotificationText.Push(ResourceTexts.notEnoughGem);
                return false;
            }
            return true;
        }
        if (count.value >= FactoryGacha.rollMaxCount) DataGacha.rollFreeTime = Time.utcNow;
        count.value -= 1;
        return true;
    }

    /// <summary>Adds rolls, never past the cap.</summary>
    public static void AddRolls(int n)
    {
        var count = DataGacha.rollCount;
        count.value = (int)Math.Clamp((long)count.value + n, 0, FactoryGacha.rollMaxCount);
    }

    /// <summary>
    /// Pays a prize. Items come from the cosplay character of this run, else from a character with locked items;
    /// each item already owned is paid as <see cref="CoinPerOwnedItem"/> coins instead.
    /// </summary>
    public static GachaGrant Grant(GachaMachineRewardConfig config)
    {
        var grant = new GachaGrant();
        switch (config._type)
        {
            case GachaMachineRewardType.Coin:
                DataResources.Add(ResourceType.Coin, config._count);
                grant.coins = config._count;
                break;
            case GachaMachineRewardType.Spin:
                AddRolls(config._count);
                grant.rolls = config._count;
                break;
            case GachaMachineRewardType.CostumeChoiceShuffle:
                DataResources.costumeChoiceShuffle.value += config._count;
                grant.shuffles = config._count;
                break;
            case GachaMachineRewardType.CostumeChoiceReset:
                DataResources.costumeChoiceReset.value += config._count;
                grant.resets = config._count;
                break;
            case GachaMachineRewardType.Costume:
            case GachaMachineRewardType.CostumeSet:
            {
                var character = GameManager.cosplayCharacter ?? CostumeManager.GetRandomCharacterNotUnlocked();
                var candidates = character?.costumes ?? new List<Costume>();
                int n = config._type == GachaMachineRewardType.Costume ? config._count : candidates.Count;
                foreach (var costume in candidates)
                {
                    if (n <= 0) break;
                    if (costume is null || costume.isUnlocked) continue;
                    costume.Unlock();
                    grant.costumes.Add(costume);
                    n--;
                }
                if (n > 0)
                {
                    grant.coins = n * CoinPerOwnedItem;
                    DataResources.Add(ResourceType.Coin, grant.coins);
                }
                StaticBus<EventCostumeChoiceItemUpdate>.Post();
                break;
            }
        }
        return grant;
    }

    // ---------- screen ----------

    protected override void Awake()
    {
        _popup ??= GetComponent<UIPopupBehaviour>();
        _reward.Init();
        _btnRoll?.onClick.AddListener(BtnRoll_OnClick);
        _btnClaim?.onClick.AddListener(BtnClaim_OnClick);
        if (_btnGetRoll != null) _btnGetRoll.eventReward += BtnGetRoll_EventReward;
        if (_txtFreeRollCountdown != null) _txtFreeRollCountdown.eventTimeUp += UpdateGUI;
        _objOverlay?.SetActive(false);
        _btnClaim?.node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_btnGetRoll != null) _btnGetRoll.eventReward -= BtnGetRoll_EventReward;
        if (_txtFreeRollCountdown != null) _txtFreeRollCountdown.eventTimeUp -= UpdateGUI;
    }

    public void UpdateGUI()
    {
        UpdateRollCount();
        int count = DataGacha.rollCount.value, max = FactoryGacha.rollMaxCount;
        if (_txtFreeRollCountdown != null)
        {
            var parent = _txtFreeRollCountdown.node.parent ?? _txtFreeRollCountdown.node;
            parent.SetActive(count < max);
            if (_txtFreeRollCountdown.node.activeInHierarchy) _txtFreeRollCountdown.Construct(GetRollFreeTimeRemain());
        }
        if (_txtRollCount != null) _txtRollCount.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, max);
        float a = max > 0 ? (float)count / max : 1f;
        if (_rmRollCountProgress?.rectTransform is { } mask)
            _rmRollCountProgress.paddingRight = (1f - a) * (mask.rect.width - 10f) + 5f;
        _objRollBarFull?.SetActive(a >= 1f);
        _objRollBarNormal?.SetActive(a < 1f);
        bool free = count > 0;
        _objRollFree?.SetActive(free);
        _objRollGem?.SetActive(!free);
        _btnGetRoll?.node.SetActive(count <= 0);
    }

    void BtnRoll_OnClick()
    {
        if (isRolling) return;
        if (!TryPayRoll()) return;
        UpdateGUI();
        Roll();
    }

    void BtnGetRoll_EventReward(bool isRewarded)
    {
        if (!isRewarded) return;
        AddRolls(AdRollCount);
        if (!isDestroyed) UpdateGUI();
    }

    public void Roll()
    {
        isRolling = true;
        if (_popup != null) _popup.allowClose = false;
        _rewardAnimation?.Clear();
        var reward = _reward.GetRandomReward();
        lastReward = reward;
        lastGrant = null;
        int ball = reward is null ? 0 : GachaMachineReward.BallIndex(reward._type);
        _objOverlay?.SetActive(true);
        if (_animation != null) _animation.Play(ball, () => Give(reward));
        else Give(reward);
        AudioManager.Play(_sfxSpin, false);
        QuestManager.AddProgress(QuestType.GachaSpin, 1);
    }

    void Give(GachaMachineRewardConfig? reward)
    {
        if (reward is null) { BtnClaim_OnClick(); return; }
        var grant = Grant(reward);
        lastGrant = grant;
        if (_rewardAnimation != null)
        {
            foreach (var costume in grant.costumes) _rewardAnimation.AddCostume(costume);
            if (grant.coins > 0) _rewardAnimation.AddCoin(grant.coins);
            if (grant.rolls > 0) _rewardAnimation.AddRoll(grant.rolls);
            if (grant.shuffles > 0) _rewardAnimation.AddCostumeChoiceShuffle(grant.shuffles);
            if (grant.resets > 0) _rewardAnimation.AddCostumeChoiceReset(grant.resets);
            _rewardAnimation.Play();
        }
    }

    void BtnClaim_OnClick()
    {
        _objOverlay?.SetActive(false);
        _btnClaim?.node.SetActive(false);
        _rewardAnimation?.Clear();
        UpdateGUI();
        isRolling = false;
        if (_popup != null) _popup.allowClose = true;
    }
}

/// <summary>The badge on the home gacha button: how many rolls are waiting.</summary>
public sealed class GachaMachineNotification : MonoCached
{
    public Node? _objRoot;
    public Label? _txtCount;

    /// <summary>The stored rolls after regeneration; the home badge shows this.</summary>
    public static int Count()
    {
        GachaMachine.UpdateRollCount();
        return Math.Max(0, DataGacha.rollCount.value);
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        int n = Count();
        _objRoot?.SetActive(n > 0);
        if (_txtCount != null) _txtCount.text = n.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The prize list: the share of coin and roll prizes (and the rest) in the draw.</summary>
public sealed class GachaMachineInfo : MonoCached
{
    public Label? _txtCoinPercent;
    public Label? _txtSpinPercent;
    public Label? _txtCostumePercent;
    public Label? _txtBonusPercent;
    public GachaMachine? _machine;

    protected override void OnEnable()
    {
        var reward = _machine?._reward;
        if (reward is null) return;
        var configs = reward._configs;
        GachaMachineRewardType[][] groups =
        [
            [GachaMachineRewardType.Coin],
            [GachaMachineRewardType.Spin],
            [GachaMachineRewardType.Costume, GachaMachineRewardType.CostumeSet],
            [GachaMachineRewardType.CostumeChoiceShuffle, GachaMachineRewardType.CostumeChoiceReset],
        ];
        var weights = groups.Select(g => reward.GetConfigTotalPercent(configs.Where(c => g.Contains(c._type)))).ToArray();
        var shares = Shares.LargestRemainder(weights, 100);
        string Share(int i) => shares[i].ToString(CultureInfo.InvariantCulture) + "%";
        if (_txtCoinPercent != null) _txtCoinPercent.text = Share(0);
        if (_txtSpinPercent != null) _txtSpinPercent.text = Share(1);
        if (_txtCostumePercent != null) _txtCostumePercent.text = Share(2);
        if (_txtBonusPercent != null) _txtBonusPercent.text = Share(3);
    }
}
