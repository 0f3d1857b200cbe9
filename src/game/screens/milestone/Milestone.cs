using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>One milestone: a ranking-point total, the whole costume character it pays and its coins.</summary>
public sealed class MilestoneConfig
{
    /// <summary>
    /// May be null: the item and the preview then dress no character, and a claim pays coins alone.
    /// </summary>
    public CostumeCharacter? _costumeCharacter;
    public int _coinReward;
    public int _pointRequire;

    public MilestoneConfig() { }

    public MilestoneConfig(CostumeCharacter? costumeCharacter, int coinReward, int pointRequire)
    {
        _costumeCharacter = costumeCharacter;
        _coinReward = coinReward;
        _pointRequire = pointRequire;
    }

    public CostumeCharacter? costumeCharacter => _costumeCharacter;
    public int coinReward => _coinReward;
    public int pointRequire => _pointRequire;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1} + {2} Coins", _pointRequire, _costumeCharacter?.type.ToString() ?? "null", _coinReward);
}

/// <summary>The authored milestone track, bottom to top, in ascending order of the points each needs.</summary>
public sealed class FactoryMilestone : AssetSingleton<FactoryMilestone>
{
    public sealed record Entry(CostumeCharacterType character, int coinReward, int pointRequire);

    /// <summary>
    /// Shared empty list that entries returns when the asset is null, so callers can loop without a
    /// null check.
    /// </summary>
    static readonly List<Entry> s_none = new();
    private readonly List<Entry> _configs;

    public FactoryMilestone(IEnumerable<Entry>? configs = null) => _configs = configs?.ToList() ?? new List<Entry>();

    private static FactoryMilestone? asset => ScreenTuning.Load(Read);

    public static IReadOnlyList<Entry> entries => asset?._configs ?? s_none;

    /// <summary>The track with each entry's character looked up in the catalogue.</summary>
    public static List<MilestoneConfig> configs =>
        entries.Select(static e => new MilestoneConfig(CostumeManager.GetCharacter(e.character), e.coinReward, e.pointRequire)).ToList();

    /// <summary>
    /// Keeps an entry when its points exceed those of the last one kept and drops it with a warning
    /// otherwise, so the result is strictly ascending: 100, 300, 300, 500 gives 100, 300, 500.
    /// </summary>
    internal static FactoryMilestone Read(TuningReader r)
    {
        var list = new List<Entry>();
        // i counts skipped elements too, so a warning names the position in the array. Starting
        // last at int.MinValue lets a first milestone at 0 points pass.
        int i = 0, last = int.MinValue;
        foreach (var e in r.Array("configs"))
        {
            var c = new TuningReader(e, $"{r.where}: milestone {i++}");
            var entry = new Entry(c.Enum("character", CostumeCharacterType.Unset), c.Int("coinReward", 0), c.Int("pointRequire", 0));
            c.WarnUnknownKeys();
            // The track and its bar rely on the ascending order.
            if (entry.pointRequire <= last)
            {
                Log.Warning($"{c.where}: points {entry.pointRequire} are not above the milestone before; skipped");
                continue;
            }
            // Moves for kept entries alone. With 300, 200, 250, taking 200 as the new last would
            // let 250 in behind 300.
            last = entry.pointRequire;
            list.Add(entry);
        }
        return new FactoryMilestone(list);
    }
}

/// <summary>
/// The milestone screen's controller: builds the track, and on every visit climbs the bar from the points of the
/// previous visit to the points now, enabling each milestone the bar reaches.
/// </summary>
public sealed class Milestone : MonoCached
{
    public List<MilestoneConfig> _configs = new();
    public MilestoneProgress? _progress;
    public MilestoneItemManager? _itemManager;
    public ScrollRect? _scrollRect;
    /// <summary>
    /// Set on the first enable, so enabling the node again neither rebuilds the items nor
    /// subscribes to the bar a second time.
    /// </summary>
    bool _shown;

    public (int index, float progress) start { get; private set; }
    public (int index, float progress) end { get; private set; }

    /// <summary>
    /// The milestones reached at <paramref name="point"/> and the way from the last reached one towards the next,
    /// 0 to 1. With every milestone reached the index is the count and the progress 0: the bar is full.
    /// </summary>
    public static void GetCurrent(IReadOnlyList<MilestoneConfig> configs, int point, out int index, out float progress)
    {
        // Counts the milestones met, which is also the position of the next one. With needs of 100
        // and 300, 150 points give index 1 and progress 50 / 200 = 0.25; exactly 300 gives index 2
        // and progress 0.
        index = 0;
        while (index < configs.Count && configs[index].pointRequire <= point) index++;
        if (index >= configs.Count)
        {
            progress = 0f;
            return;
        }
        int from = index == 0 ? 0 : configs[index - 1].pointRequire;
        int to = configs[index].pointRequire;
        // A stretch without length gives 0 instead of dividing by zero. The cast comes before the
        // division, as integer division would drop the fraction; the clamp holds points below 0 at
        // the bottom.
        progress = to <= from ? 0f : Math.Clamp((float)(point - from) / (to - from), 0f, 1f);
    }

    public void GetCurrent(int point, out int index, out float progress) => GetCurrent(_configs, point, out index, out progress);

    /// <summary>Milestones the player's points have reached whose reward is still to be taken (the home badge).</summary>
    public static int ClaimableCount()
    {
        var entries = FactoryMilestone.entries;
        int point = DataResources.point, n = 0;
        // Stops at the first milestone out of reach, which is enough because the entries ascend.
        // With needs of 100, 300 and 500, 350 points and milestone 0 claimed, the result is 1.
        for (int i = 0; i < entries.Count && entries[i].pointRequire <= point; i++)
            if (!DataMilestone.IsClaimed(i)) n++;
        return n;
    }

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        if (_itemManager == null || _progress == null) return;
        GetCurrent(DataMilestone.point, out int startIndex, out float startProgress);
        GetCurrent(DataResources.point, out int endIndex, out float endProgress);
        _itemManager.Construct(_configs, endIndex);
        _progress.Construct(_itemManager.height - _itemManager.itemPaddingTop - _itemManager.itemHeight / 2f);
        _progress.eventNodeReached += Progress_EventNodeReached;
        start = (startIndex, startProgress);
        end = (endIndex, endProgress);
        DataMilestone.point = DataResources.point;
        ScrollTo(endIndex);
        CoroutineUtility.WaitForEndOfFrame(() =>
        {
            if (isDestroyed || _progress == null || _progress.isDestroyed) return;
            _progress.UpdateProgress(startIndex, startProgress, true);
            _progress.UpdateProgress(endIndex, endProgress, false);
        });
    }

    protected override void OnDestroy()
    {
        if (_progress != null) _progress.eventNodeReached -= Progress_EventNodeReached;
    }

    void Progress_EventNodeReached(int index, bool playAnim)
    {
        var item = _itemManager?.GetItem(index);
        if (item == null) return;
        item.SetEnabled(true);
        if (playAnim) item.PlayReached();
    }

    readonly ArrangedScrollPlace _place = new();

    /// <summary>
    /// Spaces the cards anew (the wide window's shorter view packs them closer), keeping the bar's fill and the
    /// milestone in the middle of the view.
    /// </summary>
    public void Respace(float spacing)
    {
        if (_itemManager == null || _itemManager._itemSpacing == spacing) return;
        float? middle = MiddleIndex();
        _itemManager._itemSpacing = spacing;
        if (!_shown || _progress == null) return;
        _itemManager.Relayout();
        _progress.Construct(_itemManager.height - _itemManager.itemPaddingTop - _itemManager.itemHeight / 2f);
        _progress.SetProgress(_progress.nodeIndex, _progress.nodeProgress);
        if (middle is not { } m || _scrollRect?.content is not { } content || _scrollRect.viewport is not { } view) return;
        float viewHeight = view.rect.height, height = _itemManager.height;
        float centre = _itemManager.itemPaddingBottom + _itemManager.itemHeight / 2f + m * (_itemManager.itemHeight + spacing);
        float keep = Math.Clamp(height - centre - viewHeight / 2f, 0, Math.Max(0, height - viewHeight));
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, _place.Next(content.anchoredPosition.Y, keep));
    }

    /// <summary>Which milestone (with its fraction towards the next) is at the middle of the view now.</summary>
    float? MiddleIndex()
    {
        if (!_shown || _itemManager == null || _scrollRect?.content is not { } content || _scrollRect.viewport is not { } view) return null;
        float centre = _itemManager.height - content.anchoredPosition.Y - view.rect.height / 2f;
        return (centre - _itemManager.itemPaddingBottom - _itemManager.itemHeight / 2f) / (_itemManager.itemHeight + _itemManager.itemSpacing);
    }

    /// <summary>Brings the milestone the player works towards into the middle of the view.</summary>
    void ScrollTo(int index)
    {
        if (_scrollRect?.viewport is not { } view || _itemManager == null) return;
        float viewHeight = view.rect.height, contentHeight = _itemManager.height;
        if (contentHeight <= viewHeight) return;
        // The reached count doubles as the position of the next milestone; with the whole track
        // reached it is one past the end, so it is held to the last item.
        float y = _itemManager.ItemCenterY(Math.Min(index, Math.Max(_configs.Count - 1, 0)));
        // 0 is the bottom of the track and 1 the top. A view of 1000 over a track of 3000 with the
        // item centred at 1500 gives (1500 − 500) / 2000 = 0.5.
        _scrollRect.verticalNormalizedPosition = Math.Clamp((y - viewHeight / 2f) / (contentHeight - viewHeight), 0f, 1f);
    }
}

/// <summary>Lays the milestone items out bottom to top and knows the track's height.</summary>
public sealed class MilestoneItemManager : MonoCached
{
    public RectTransform? _itemRoot;
    public ScrollRect? _itemScrollRect;
    public float _itemHeight = 300f;
    public float _itemSpacing = 100f;
    public float _itemPaddingBottom = 60f;
    public float _itemPaddingTop = 80f;
    public Template? _itemPrefab;
    readonly List<MilestoneItem> _items = new();
    float _height;

    public RectTransform? itemRoot => _itemRoot;
    public ScrollRect? itemScrollRect => _itemScrollRect;
    public float itemHeight => _itemHeight;
    public float itemSpacing => _itemSpacing;
    public float itemPaddingBottom => _itemPaddingBottom;
    public float itemPaddingTop => _itemPaddingTop;
    public float height => _height;
    public IReadOnlyList<MilestoneItem> items => _items;

    /// <summary>
    /// Measured from the bottom of the track. Construct places an item's lower edge by the same
    /// step, so the two must change together.
    /// </summary>
    public float ItemCenterY(int index) => _itemPaddingBottom + (_itemHeight + _itemSpacing) * index + _itemHeight / 2f;

    /// <summary>Cards this far from the one in view wake with the popup; the rest wake one a frame after it.</summary>
    public const int WakeReach = 2;

    readonly Queue<Node> _asleep = new();

    /// <summary>Cards built but not yet woken (not drawn yet).</summary>
    public int asleepCount => _asleep.Count;

    /// <summary>Builds a card per config; those far from <paramref name="focus"/> wait to be drawn until later frames.</summary>
    public void Construct(List<MilestoneConfig> configs, int focus = 0)
    {
        foreach (var item in _items) Node.Destroy(item.node);
        _items.Clear();
        _asleep.Clear();
        for (int i = 0; i < configs.Count; i++)
        {
            var n = _itemPrefab?.Instantiate(_itemRoot?.node);
            var item = n?.GetComponent<MilestoneItem>();
            if (n == null || item == null) continue;
            n.SetActive(true);
            item.Construct(configs[i], i);
            item.SetEnabled(false);
            _items.Add(item);
        }
        // The first drawing of a card (its character, a dozen pictures uploaded) is what makes an opening frame long.
        foreach (var item in _items.OrderBy(i => Math.Abs(i.index - focus)))
        {
            if (Math.Abs(item.index - focus) <= WakeReach) continue;
            item.node.SetActive(false);
            _asleep.Enqueue(item.node);
        }
        Relayout(configs.Count);
    }

    /// <summary>Puts the cards at their places for the spacing set now, and the track as tall as <paramref name="count"/> of them.</summary>
    public void Relayout(int? count = null)
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].node.rectTransform is { } rt) rt.anchoredPosition = new Vector2(0, _itemPaddingBottom + (_itemHeight + _itemSpacing) * _items[i].index);
        int n = count ?? _items.Count;
        _height = _itemPaddingTop + _itemPaddingBottom + _itemHeight * n + _itemSpacing * Math.Max(n - 1, 0);
        if (_itemRoot != null) _itemRoot.sizeDelta = new Vector2(_itemRoot.sizeDelta.X, _height);
    }

    protected override void Update()
    {
        while (_asleep.TryDequeue(out var n))
        {
            if (n.isDestroyed) continue;
            n.SetActive(true);
            break;
        }
    }

    /// <summary>
    /// An index outside the list gives the nearest end item; null means there are no items.
    /// </summary>
    public MilestoneItem? GetItem(int index) => _items.Count == 0 ? null : _items[Math.Clamp(index, 0, _items.Count - 1)];
}

/// <summary>
/// The bar that climbs the track: filled from the bottom through a mask, node by node, and raising
/// <see cref="eventNodeReached"/> as it reaches each milestone.
/// </summary>
public sealed class MilestoneProgress : MonoCached
{
    public RectTransform? _root;
    public RectMask? _maskProgress;
    public float _bottomPadding = 40f;
    public float _nodePadding = 55f;
    public float _duration = 1.2f;
    public Ease _ease = Ease.OutSine;
    public MilestoneItemManager? _itemManager;
    int _nodeIndex;
    float _nodeProgress;
    float _height;
    bool _maskReady;
    Tween? _tween;

    public int nodeIndex => _nodeIndex;
    public float nodeProgress => _nodeProgress;
    public float barHeight => _height;
    public float filledHeight { get; private set; }
    public Tween? tween => _tween is { } t && t.IsActive() ? t : null;

    public event Action<int, bool>? eventNodeReached;

    public void Construct(float h)
    {
        // The bar's foot is raised by _bottomPadding, so its length shrinks by as much and its top
        // still meets the last node's centre.
        _height = h - _bottomPadding;
        if (_root != null)
        {
            _root.anchoredPosition = new Vector2(_root.anchoredPosition.X, _bottomPadding);
            _root.sizeDelta = new Vector2(_root.sizeDelta.X, _height);
        }
        if (!_maskReady && _maskProgress != null)
        {
            _maskReady = true;
            _maskProgress.paddingTop = _height;
        }
    }

    /// <summary>Fills the bar to <paramref name="nodeProgress"/> of the way past node <paramref name="nodeIndex"/> − 1.</summary>
    public void SetProgress(int nodeIndex, float nodeProgress)
    {
        float itemHeight = _itemManager?.itemHeight ?? 0, spacing = _itemManager?.itemSpacing ?? 0, paddingBottom = _itemManager?.itemPaddingBottom ?? 0;
        // b0 is the fill from the bar's foot to the lower edge of the first node. With items of
        // 300, item padding 60, bar padding 30 and nodes of 110 it is 60 + 150 − 30 − 55 = 125.
        float b0 = paddingBottom + itemHeight / 2f - _bottomPadding - _nodePadding / 2f;
        // The open stretch between the edges of two nodes: 300 + 90 − 110 = 280 with a spacing of
        // 90.
        float gap = itemHeight + spacing - _nodePadding;
        // The first stretch is b0 long and later ones gap long, hence two cases. Reaching a node
        // adds its whole size at once: index 0 ends at 125, index 1 starts at 235, and index 1
        // with progress 0.5 gives 235 + 140 = 375.
        float filled = nodeIndex == 0 ? b0 * nodeProgress : b0 + _nodePadding * nodeIndex + gap * (nodeIndex - 1) + gap * nodeProgress;
        // The last node's upper half lies above the bar, so a full track is cut to _height. An
        // empty track can make _height negative, and Math.Clamp throws when its bounds are
        // reversed, hence the inner Max.
        filledHeight = Math.Clamp(filled, 0f, Math.Max(_height, 0f));
        if (_maskProgress != null) _maskProgress.paddingTop = _height - filledHeight;
    }

    public void UpdateProgress(int nodeIndex, float nodeProgress, bool immediately)
    {
        if (immediately)
        {
            _tween?.Kill();
            _nodeIndex = nodeIndex;
            _nodeProgress = nodeProgress;
            SetProgress(nodeIndex, nodeProgress);
            // Repeated by another immediate call for nodes already raised, so a handler must bear
            // being told twice.
            for (int k = 0; k < nodeIndex; k++) eventNodeReached?.Invoke(k, false);
            return;
        }
        _tween?.Kill();
        _tween = null;
        // Index and progress join into one number, so a single tween can cross several nodes: from
        // 1.25 to 3.5 it passes 2 and 3 and raises milestones 1 and 2.
        float from = _nodeIndex + _nodeProgress, to = nodeIndex + nodeProgress;
        // Already there (no points since the last visit): nothing to play.
        if (from == to) return;
        _tween = Tweens.Value(from, to, _duration, x =>
        {
            int floor = (int)MathF.Floor(x);
            // Every node passed is reached, even when one step of the tween passes several.
            while (floor > _nodeIndex)
            {
                // The count rises before the event, so a handler reading nodeIndex finds the node
                // reached; the milestone's position is one less.
                _nodeIndex++;
                eventNodeReached?.Invoke(_nodeIndex - 1, true);
            }
            _nodeProgress = x - MathF.Floor(x);
            SetProgress(_nodeIndex, _nodeProgress);
        }).SetEase(_ease).SetUnscaled(true).KillWith(this);
    }

    protected override void OnDestroy() => _tween?.Kill();
}

/// <summary>
/// One milestone on the track: the reward character and a few of its items, the points needed and the coins.
/// Grey and locked until the bar reaches it; then a tap claims it once.
/// </summary>
public sealed class MilestoneItem : UIButtonBase
{
    public Graphic[] _mgGrayscaleWhenInactive = [];
    public Character? _character;
    public Node? _objItems;
    public Node? _objBGUnlocked;
    public Node? _objBGLocked;
    public Node? _objReward;
    public Node? _objCharacterLocked;
    public Node? _objClaimed;
    public Label? _txtPointRequire;
    public Label? _txtCoinReward;
    public Template? _characterPreviewPopup;
    MilestoneData? _data;
    MilestoneConfig? _config;
    /// <summary>
    /// The materials of _mgGrayscaleWhenInactive by the same index, taken in Construct so that
    /// SetEnabled(true) can put them back.
    /// </summary>
    Material?[] _ownMaterials = [];
    bool _enabled;
    Tween? _pulse;

    public int index { get; private set; }
    public MilestoneConfig? config => _config;
    public MilestoneData? data => _data;
    public bool isEnabled => _enabled;
    public bool isClaimable => _enabled && _data is { isClaimed: false };
    /// <summary>The character preview the last claim opened.</summary>
    public MilestoneCharacterPreview? preview { get; private set; }

    public void Construct(MilestoneConfig config, int index)
    {
        this.index = index;
        _config = config;
        _data = DataMilestone.Get(index);
        if (_txtPointRequire != null) _txtPointRequire.text = config.pointRequire.ToString(CultureInfo.InvariantCulture);
        if (_txtCoinReward != null) _txtCoinReward.text = string.Format(CultureInfo.InvariantCulture, "x{0}", config.coinReward);
        if (_character != null && config.costumeCharacter != null) _character.skin.EquipCostumeCharacter(config.costumeCharacter, true);
        var shown = ShownItems(config);
        if (_objItems != null && shown.Count > 0)
        {
            for (int k = 0; k < _objItems.childCount; k++)
            {
                var img = _objItems.GetChild(k).Find("Item")?.GetComponent<Image>();
                if (img == null) continue;
                img.preserveAspect = true;
                // A dozen cards of three pictures each, painted in the opening frame, would stall it.
                PopupPictures.ShowThumbnail(img, shown[Math.Clamp(k, 0, shown.Count - 1)]);
            }
        }
        _ownMaterials = _mgGrayscaleWhenInactive.Select(static g => g?.material).ToArray();
    }

    /// <summary>The pieces a card shows of its character's set, the most telling first.</summary>
    public static List<Costume> ShownItems(MilestoneConfig config) =>
        config.costumeCharacter?.costumes.Where(static c => c.IsValid()).ToList() is { Count: > 0 } costumes ? PreviewItems(costumes) : new List<Costume>();

    /// <summary>The set's most telling pieces first: hair, dress or top, then a prop.</summary>
    static List<Costume> PreviewItems(List<Costume> costumes)
    {
        static int Rank(CostumeType t) => t switch
        {
            CostumeType.Hair => 0,
            CostumeType.Dress => 1,
            CostumeType.Shirt => 2,
            CostumeType.Weapon or CostumeType.Hat or CostumeType.Accessory or CostumeType.Pet or CostumeType.Wing => 3,
            CostumeType.Skirt or CostumeType.Pants => 4,
            CostumeType.Shoes => 5,
            _ => 9,
        };
        // OrderBy is stable, so pieces of equal rank keep the set's order: shoes, pants, hair,
        // shirt become hair, shirt, pants, shoes. A set of body colours alone comes back whole, so
        // the result isn't empty.
        return costumes.Where(static c => c.type != CostumeType.BodyColor).OrderBy(c => Rank(c.type)).ToList() is { Count: > 0 } list ? list : costumes;
    }

    public void SetEnabled(bool enabled)
    {
        _enabled = enabled;
        if (button != null) button.interactable = enabled;
        var grey = FactoryMaterial.uiGrayscale;
        for (int i = 0; i < _mgGrayscaleWhenInactive.Length; i++)
        {
            var g = _mgGrayscaleWhenInactive[i];
            if (g == null) continue;
            g.material = enabled ? (i < _ownMaterials.Length ? _ownMaterials[i] : null) : grey;
        }
        bool claimed = _data?.isClaimed == true;
        _objBGLocked?.SetActive(!enabled);
        _objCharacterLocked?.SetActive(!enabled);
        _objBGUnlocked?.SetActive(enabled);
        _objItems?.SetActive(enabled);
        _objReward?.SetActive(enabled && !claimed);
        _objClaimed?.SetActive(enabled && claimed);
        UpdatePulse();
    }

    /// <summary>The claim tag bobs while the milestone waits to be claimed.</summary>
    void UpdatePulse()
    {
        bool want = isClaimable && _objReward != null;
        if (!want)
        {
            _pulse?.Kill();
            _pulse = null;
            if (_objReward != null) _objReward.localScale = Vector3.One;
            return;
        }
        // SetEnabled can run again while the tag bobs; leaving the live tween alone avoids a
        // visible restart.
        if (_pulse is { } p && p.IsActive()) return;
        _objReward!.localScale = Vector3.One;
        _pulse = _objReward.TweenScale(1.08f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled(true).KillWith(this);
    }

    /// <summary>The little pop when the bar reaches this milestone while the player watches.</summary>
    public void PlayReached()
    {
        node.localScale = new Vector3(1.08f, 1.08f, 1);
        node.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled(true).KillWith(this);
        AudioManager.Play(AudioConfigs.Get(SoundNames.Reward), false);
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        // These checks guard Claim, which uses _config and _data without testing them and pays
        // without asking whether it has done so before.
        if (!_enabled || _data == null || _config == null || _data.isClaimed) return;
        Claim();
    }

    void Claim()
    {
        var config = _config!;
        var rewardFrom = _objReward != null ? ResourceTexts.CenterOf(_objReward) : ResourceTexts.CenterOf(node);
        int coins = config.coinReward;
        if (_characterPreviewPopup != null)
        {
            preview = UIPopupHelper.Create<MilestoneCharacterPreview>(_characterPreviewPopup);
            if (preview != null)
            {
                preview.Construct(config);
                preview.GetComponent<UIPopupBehaviour>()?.onClosed.AddListener(() =>
                {
                    if (coins > 0) StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(coins, rewardFrom, ResourceType.Coin));
                });
            }
        }
        // Paid now, whatever happens to the preview: its closing only starts the flight of the coins.
        if (config.costumeCharacter != null)
        {
            foreach (var c in config.costumeCharacter.costumes)
                if (c.IsValid() && !c.isUnlocked) c.Unlock();
            // The character is the player's everywhere, its cosplay too.
            CosplayUnlock.Grant(config.costumeCharacter);
        }
        StaticBus<EventCostumeChoiceItemUpdate>.Post();
        if (coins > 0) DataResources.Add(ResourceType.Coin, coins);
        _data!.Claim();
        SetEnabled(true);
        // Without a preview to close, the coins fly at once.
        if (preview == null && coins > 0) StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(coins, rewardFrom, ResourceType.Coin));
    }
}

/// <summary>The popup after a claim: the new character in its whole outfit, its name and the coins that came with it.</summary>
public sealed class MilestoneCharacterPreview : MonoCached
{
    public List<Character> _characters = new();
    public Label? _txtName;
    public Label? _txtCoins;
    public Node? _halo;
    Tween? _spin;

    public MilestoneConfig? config { get; private set; }

    public void Construct(MilestoneConfig config)
    {
        this.config = config;
        if (config.costumeCharacter != null && _characters.Count > 0 && _characters[0] != null)
        {
            _characters[0].skin.EquipCostumeCharacter(config.costumeCharacter, true);
            if (_characters[0].node.activeInHierarchy) _characters[0].PlayPose(false);
        }
        if (_txtName != null) _txtName.text = CharacterName(config.costumeCharacter);
        if (_txtCoins != null) _txtCoins.text = string.Format(CultureInfo.InvariantCulture, "x{0}", config.coinReward);
        _spin?.Kill();
        // A full turn at an even rate ends where it began, so the restart shows no jerk.
        if (_halo is { } halo)
            _spin = Tweens.To(() => halo.localRotation, v => halo.localRotation = v, halo.localRotation - 360f, 6f)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled(true).KillWith(halo);
    }

    /// <summary>The character's display name from the cosplay names table.</summary>
    public static string CharacterName(CostumeCharacter? character) =>
        character == null ? "" : ScreenHooks.Text("CosplayName", character.type.ToString(), character.type.ToString());

    protected override void OnDestroy() => _spin?.Kill();
}
