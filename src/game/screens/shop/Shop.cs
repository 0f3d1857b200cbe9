using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>The shop popup: its list keeps clear of the banner strip along the bottom.</summary>
public sealed class Shop : MonoCached
{
    public const float ListBottomOffset = 110f;

    public RectTransform? _scrollRectTransform;

    protected override void Awake()
    {
        // The wide card has its own margin above the (taller) wide banner strip.
        if (_scrollRectTransform != null && !Arrangements.landscape)
            _scrollRectTransform.offsetMin = new Vector2(_scrollRectTransform.offsetMin.X, ListBottomOffset);
    }
}

/// <summary>A coin pack: so many coins for a gem price, paid through its price button.</summary>
public sealed class ShopCoinItem : MonoCached
{
    public Label? _txtCount;
    public int _index;
    public ResourceButton? _resourceButton;
    bool _listening;

    public int count => FactoryShop.Clamped(FactoryShop.coinCounts, _index, 0);
    public int price => FactoryShop.Clamped(FactoryShop.coinPrices, _index, 0);

    protected override void Awake() => UpdateItem();

    protected override void OnEnable()
    {
        if (_listening || _resourceButton == null) return;
        _listening = true;
        _resourceButton.eventPurchase += ResourceButton_EventPurchase;
    }

    protected override void OnDestroy()
    {
        if (_listening && _resourceButton != null) _resourceButton.eventPurchase -= ResourceButton_EventPurchase;
    }

    public void UpdateItem()
    {
        if (_txtCount != null) _txtCount.text = string.Format(CultureInfo.CurrentCulture, "+{0:n0}", count);
        _resourceButton?.Construct(price, ResourceType.Gem);
    }

    public void ResourceButton_EventPurchase(bool success)
    {
        if (!success) return;
        int coins = count;
        DataResources.Add(ResourceType.Coin, coins);
        DataResources.Save();
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(coins, ResourceTexts.CenterOf(node), ResourceType.Coin));
    }
}

/// <summary>
/// Free coins on a growing wait: step k pays its coins once its wait has passed since the claim before it, on the
/// stored wall clock, so the wait goes on while the game is closed; the ladder starts again at step 0 a refresh
/// period after it began.
/// </summary>
public sealed class ShopRewardCoin : MonoCached
{
    public Label? _txtRewardCount;
    public UITextTimeCountdownMS? _txtTimeCountdown;
    public Node? _objClaimEnabled;
    public Node? _objClaimDisabled;
    public Button? _btnClaim;

    public static int rewardCount => FactoryShop.Clamped(FactoryShop.coinRewardCounts, DataShop.rewardCoinIndex, 0);

    /// <summary>Starts the ladder again once the refresh period has passed since it began.</summary>
    public static void CheckIndex()
    {
        DateTime now = Time.utcNow;
        if ((now - DataShop.rewardCoinTime).TotalSeconds >= FactoryShop.coinRewardRefreshTime)
        {
            DataShop.rewardCoinTime = now;
            DataShop.rewardCoinIndex = 0;
        }
    }

    /// <summary>Seconds until the current step may be claimed; zero or less when it may.</summary>
    public static double GetTimeRemain()
    {
        CheckIndex();
        double wait = FactoryShop.Clamped(FactoryShop.coinRewardTime, DataShop.rewardCoinIndex, 0.0);
        DateTime now = Time.utcNow;
        // A claim stored in the future (the clock was set back) counts from now, not from when the clock catches up.
        if (DataShop.rewardCoinClaimTime > now) DataShop.rewardCoinClaimTime = now;
        return wait - (now - DataShop.rewardCoinClaimTime).TotalSeconds;
    }

    /// <summary>Whether free coins wait to be taken (the home badge).</summary>
    public static bool isDue => GetTimeRemain() <= 0;

    /// <summary>Pays the current step when it is due; false (and nothing paid) when it is not.</summary>
    public static bool Claim(Vector3 from)
    {
        if (GetTimeRemain() > 0) return false;
        int coins = rewardCount;
        DataResources.Add(ResourceType.Coin, coins);
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(coins, from, ResourceType.Coin));
        DataShop.rewardCoinClaimTime = Time.utcNow;
        DataShop.rewardCoinIndex += 1;
        DataResources.Save();
        DataShop.Save();
        return true;
    }

    protected override void Awake()
    {
        if (_txtTimeCountdown != null) _txtTimeCountdown.eventTimeUp += UpdateGUI;
        _btnClaim?.onClick.AddListener(BtnClaim_OnClick);
        UpdateGUI();
    }

    protected override void OnDestroy()
    {
        if (_txtTimeCountdown != null) _txtTimeCountdown.eventTimeUp -= UpdateGUI;
        _btnClaim?.onClick.RemoveListener(BtnClaim_OnClick);
    }

    public bool isClaimable => _objClaimEnabled != null && _objClaimEnabled.activeSelf;

    public void UpdateGUI()
    {
        double t = GetTimeRemain();
        if (_txtRewardCount != null) _txtRewardCount.text = string.Format(CultureInfo.InvariantCulture, "x{0}", rewardCount);
        _txtTimeCountdown?.Construct((float)Math.Max(t, 0));
        _objClaimEnabled?.SetActive(t <= 0);
        _objClaimDisabled?.SetActive(t > 0);
    }

    void BtnClaim_OnClick()
    {
        var from = _objClaimEnabled != null ? ResourceTexts.CenterOf(_objClaimEnabled) : ResourceTexts.CenterOf(node);
        Claim(from);
        UpdateGUI();
    }
}

/// <summary>The costume pack: its items and some coins for one watched advertisement, then the offer goes.</summary>
public sealed class ShopRewardCostume : MonoCached
{
    public UIButtonAdReward? _btnGet;
    public RectTransform[] _items = [];
    public Template? _popupReceive;
    public int _rewardGemCount = 50;
    public int _rewardGem;
    public List<Costume> _costumes = new();

    bool _given;

    /// <summary>The received-rewards popup the reward opened.</summary>
    public ReceivePopup? receive { get; private set; }

    // Not unhooked when the shop goes: an advertisement watched to the end pays even if the shop was closed meanwhile.
    protected override void Awake()
    {
        if (_btnGet != null) _btnGet.eventReward += BtnGet_EventReward;
    }

    public void Construct() { }

    public void BtnGet_EventReward(bool isRewarded)
    {
        if (!isRewarded || _given) return;
        _given = true;
        if (_rewardGem > 0) DataResources.Add(ResourceType.Coin, _rewardGem);
        // Items the player already has are shown again but not unlocked twice.
        foreach (var c in _costumes)
            if (c.IsValid() && !c.isUnlocked) c.Unlock();
        StaticBus<EventCostumeChoiceItemUpdate>.Post();
        receive = _popupReceive != null ? UIPopupHelper.Create<ReceivePopup>(_popupReceive) : null;
        receive?.Construct(_rewardGem, _costumes, pay: false);
        if (!isDestroyed) node.SetActive(false);
    }
}

/// <summary>The shop's texts with their English fallbacks, formatted without trusting the table's placeholders.</summary>
internal static class ShopTexts
{
    public static string Get(string key, string english) => ScreenHooks.Text("Shop", key, english);

    public static string Format(string format, params object[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }
}

/// <summary>A showcase character: a tap names the look it wears and where to play it.</summary>
public sealed class ShopLookInfo : MonoCached, IPointerClickHandler
{
    public CostumeCharacter? look { get; set; }

    public void OnPointerClick(PointerEventData e)
    {
        if (look == null) return;
        UINotificationText.Push(ShopTexts.Format(ShopTexts.Get("look_info", "{0}: play this look in Cosplay!"), Game.Screens.Cosplay.CosplayNames.Of(look.type)));
    }
}

/// <summary>Dressed characters that change into the next character in turn every few seconds.</summary>
public sealed class ShopCharacterRandom : MonoCached
{
    public CharacterSkin[] _skins = [];
    public CostumeCharacter[] _costumeCharacters = [];
    public float _delayBetween = 2.5f;
    int _indexSkin;
    int _indexCostumeCharacter;
    Tween? _tween;
    bool _shown;

    public int indexSkin => _indexSkin;
    public int indexCostumeCharacter => _indexCostumeCharacter;

    protected override void Awake()
    {
        var list = _costumeCharacters.ToList();
        list.Shuffle();
        _costumeCharacters = list.ToArray();
    }

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        for (int i = 0; i < _skins.Length; i++) ShuffleCharacterSkin();
    }

    protected override void OnDestroy() => _tween?.Kill();

    public void ShuffleCharacterSkin()
    {
        if (_skins.Length == 0 || _costumeCharacters.Length == 0) return;
        var skin = _skins[_indexSkin % _skins.Length];
        var character = _costumeCharacters[_indexCostumeCharacter % _costumeCharacters.Length];
        if (skin != null && !skin.isDestroyed)
        {
            skin.EquipCostumeCharacter(character, true);
            if (skin.GetComponentInParent<ShopLookInfo>() is { } info) info.look = character;
            // A little hop on every change, so the eye catches it.
            if (skin.node.activeInHierarchy) skin.GetComponent<Character>()?.PlayPose(false);
        }
        _indexSkin++;
        _indexCostumeCharacter++;
        _tween?.Kill();
        _tween = Tweens.DelayedCall(_delayBetween, ShuffleCharacterSkin, unscaled: true);
    }
}

/// <summary>Fills the two rows of the item conveyor with shuffled catalogue items.</summary>
public sealed class ShopLineShow : MonoCached
{
    public static float s_itemScale = 0.2f;

    public RectTransform? _rootTop;
    public RectTransform? _rootBottom;
    public Template? _itemPrefab;
    public int _itemCount = 7;
    public float _itemPadding = 100f;
    bool _shown;

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        var costumes = CostumeManager.costumes.ToList();
        costumes.Shuffle();
        if (_rootTop != null) CreateItems(_rootTop, costumes);
        if (_rootBottom != null) CreateItems(_rootBottom, costumes);
        GetComponent<ShopLineShowAnimation>()?.Construct(_rootTop, _rootBottom, _itemPadding);
    }

    /// <summary>Puts <see cref="_itemCount"/> items in a row under <paramref name="root"/>, taking them off the front of the list.</summary>
    public void CreateItems(RectTransform root, List<Costume> costumes)
    {
        for (int i = 0; i < _itemCount; i++)
        {
            // Body colours are swatches, not pieces to show.
            while (costumes.Count > 0 && costumes[0].type == CostumeType.BodyColor) costumes.RemoveAt(0);
            if (costumes.Count == 0) return;
            var item = _itemPrefab?.Instantiate(root.node);
            if (item == null) return;
            item.SetActive(true);
            if (item.rectTransform is { } rt)
                rt.anchoredPosition = new Vector2(_itemPadding * i - _itemPadding * (_itemCount / 2), 0);
            item.GetComponent<ShopLineShowItem>()?.Construct(costumes[0]);
            costumes.RemoveAt(0);
        }
    }
}

/// <summary>One item of the conveyor; a tap tells what it is, what it costs and where to get it.</summary>
public sealed class ShopLineShowItem : MonoCached, IPointerClickHandler
{
    public Image? _imgItem;

    public Costume? costume { get; private set; }

    public void OnPointerClick(PointerEventData e) => ShowInfo();

    public void ShowInfo()
    {
        if (costume == null) return;
        AudioManager.Play(AudioConfigs.Get(SoundNames.NotificationPop), false);
        UINotificationText.Push(Describe(costume));
    }

    /// <summary>The item's slot, its price or that the player owns it, and that the wardrobe is where it is worn.</summary>
    public static string Describe(Costume item)
    {
        string slot = Game.Screens.Sheets.CatalogueSheets.SlotTitle(item.type);
        var price = item.price;
        string text = item.isUnlocked && price.type != CostumePrice.Type.Free ? ShopTexts.Get("item_owned", "{0}: yours already. Wear it in the wardrobe!")
            : price.type == CostumePrice.Type.Free ? ShopTexts.Get("item_free", "{0}: free in the wardrobe!")
            : price.type == CostumePrice.Type.Reward ? ShopTexts.Get("item_ad", "{0}: watch an ad to unlock it in the wardrobe!")
            : ShopTexts.Get("item_price", "{0}: {1} coins. Find it in the wardrobe!");
        return ShopTexts.Format(text, slot, price.value.ToString(CultureInfo.InvariantCulture));
    }

    public void Construct(Costume item)
    {
        costume = item;
        if (_imgItem == null) return;
        _imgItem.preserveAspect = true;
        PopupPictures.ShowThumbnail(_imgItem, item);
    }
}

/// <summary>The top row drifts left and the bottom row right, each item wrapping round at the bounds.</summary>
public sealed class ShopLineShowAnimation : MonoCached
{
    public float _boundsX = 600f;
    public float _speed = 60f;
    public float _itemPadding = 100f;
    public RectTransform[] _itemGoLeft = [];
    public RectTransform[] _itemGoRight = [];

    public void Construct(RectTransform? rootTop, RectTransform? rootBottom, float itemPadding)
    {
        _itemPadding = itemPadding;
        _itemGoLeft = Children(rootTop);
        _itemGoRight = Children(rootBottom);
    }

    static RectTransform[] Children(RectTransform? root)
    {
        if (root == null) return [];
        var list = new List<RectTransform>();
        foreach (var c in root.node.children)
            if (c.rectTransform is { } rt) list.Add(rt);
        return list.ToArray();
    }

    protected override void Update()
    {
        float step = _speed * Time.unscaledDeltaTime;
        foreach (var rt in _itemGoLeft)
        {
            var p = rt.anchoredPosition;
            p.X -= step;
            if (p.X < -_boundsX) p.X += _itemPadding * _itemGoLeft.Length;
            rt.anchoredPosition = p;
        }
        foreach (var rt in _itemGoRight)
        {
            var p = rt.anchoredPosition;
            p.X += step;
            if (p.X > _boundsX) p.X -= _itemPadding * _itemGoRight.Length;
            rt.anchoredPosition = p;
        }
    }
}
