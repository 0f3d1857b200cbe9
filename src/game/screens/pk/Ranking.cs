using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.PK;

/// <summary>
/// The ranking popup: the player placed among the ladder's rivals, climbing from the points before the last PK
/// to the points now, then the milestone bar filling and, when a milestone rank was passed, its gift. It may be
/// closed only once the climb has been shown, and a shown climb does not play again.
/// </summary>
public sealed class Ranking : MonoCached
{
    public ScrollRect? _scrollRect;
    public RectTransform? _content;
    public RankingMilestoneView? _milestone;
    public Node? _objPK;
    public Template? _popupGift;
    public int _paddingCount = 6;

    UIPopupBehaviour? _popup;
    readonly List<RankingListItem> _items = new();
    RankingWindow _window;
    Sequence? _climb;
    UIPopupBehaviour? _gift;

    public RankingWindow window => _window;
    public IReadOnlyList<RankingListItem> items => _items;
    public UIPopupBehaviour? gift => _gift;
    /// <summary>The climb and the milestone bar have finished.</summary>
    public bool isComplete { get; private set; }

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        // Not closable from the start: the climb has to be seen.
        if (_popup != null) _popup.allowClose = false;
        if (_milestone != null) _milestone.eventComplete += Milestone_EventComplete;
        _objPK?.GetComponentInChildren<Button>()?.onClick.AddListener(BtnPK_OnClick);
    }

    protected override void Start()
    {
        if (_popup != null) _popup.allowClose = false;
        bool inPK = GameManager.isPK;
        _objPK?.SetActive(!inPK);
        if (inPK && _scrollRect?.rectTransform is { } view) view.offsetMin = new Vector2(view.offsetMin.X, 50);
        Construct(DataResources.point, DataResources.pointLast);
        _milestone?.Init(_window.playerRankIndexOld);
    }

    protected override void OnDestroy()
    {
        _climb?.Kill();
        if (_milestone != null) _milestone.eventComplete -= Milestone_EventComplete;
    }

    /// <summary>Builds the rows around the player's old and new places and plays the move between them.</summary>
    public void Construct(int pointNew, int pointOld)
    {
        var ladder = FactoryRanking.datas;
        _window = RankingList.GetWindow(ladder, pointOld, pointNew, _paddingCount);
        var rows = RankingList.ConstructDatas(ladder, _window, RankingList.PlayerData(pointOld));
        ConstructItems(rows);
        _climb?.Kill();
        if (pointNew == pointOld)
        {
            SetScroll(_window.playerOldIndex);
            List_EventComplete();
            return;
        }
        int oldRow = _window.playerOldIndex, newRow = _window.playerNewIndex;
        float duration = FactoryRanking.moveDuration;
        _climb = Tweens.Sequence().KillWith(this);
        _climb.AppendInterval(0f);
        _climb.AppendCallback(() =>
        {
            SetScroll(oldRow);
            if (_scrollRect != null) _scrollRect.vertical = false;
        });
        _climb.AppendInterval(0.5f);
        _climb.AppendCallback(() =>
        {
            if (_scrollRect != null)
            {
                float from = _scrollRect.verticalNormalizedPosition, to = _window.ScrollPosition(newRow);
                Tweens.Value(from, to, duration, v => { if (!_scrollRect.isDestroyed) _scrollRect.verticalNormalizedPosition = v; })
                    .SetEase(FactoryRanking.moveEase).KillWith(this);
            }
            var player = _items[oldRow];
            player.node.SetAsLastSibling();
            player.PlayAscending(oldRow - newRow, DataResources.point, _window.startRankIndex + newRow);
            int d = Math.Abs(oldRow - newRow);
            float per = d > 0 ? duration / d : 0f;
            if (newRow < oldRow)
                for (int k = 0; k < d; k++) _items[oldRow - 1 - k].PlayEvade(per * k, true);
            else
                for (int k = 0; k < d; k++) _items[oldRow + 1 + k].PlayEvade(per * k, false);
        });
        _climb.AppendInterval(duration);
        _climb.AppendCallback(() =>
        {
            AudioManager.Play(AudioConfigs.Get(SoundNames.Reward), false);
            if (_scrollRect != null) _scrollRect.vertical = true;
            List_EventComplete();
        });
    }

    void ConstructItems(List<RankingData> rows)
    {
        foreach (var item in _items) Node.Destroy(item.node);
        _items.Clear();
        if (_content == null) return;
        _content.sizeDelta = new Vector2(_content.sizeDelta.X, rows.Count * RankingListItem.s_itemDistance + 16);
        for (int k = 0; k < rows.Count; k++)
        {
            var item = RankingListItem.Create(_content.node, k);
            item.Construct(_window.startRankIndex + k, rows[k], k == _window.playerOldIndex);
            _items.Add(item);
        }
    }

    void SetScroll(int row)
    {
        if (_scrollRect != null) _scrollRect.verticalNormalizedPosition = _window.ScrollPosition(row);
    }

    void List_EventComplete() => _milestone?.Construct(_window.playerRankIndexOld, _window.playerRankIndexNew);

    void Milestone_EventComplete(bool isReward)
    {
        if (isReward && _popupGift != null) _gift = UIPopupHelper.Create(_popupGift);
        if (_popup != null) _popup.allowClose = true;
        RankingList.SettleClimb();
        isComplete = true;
    }

    void BtnPK_OnClick()
    {
        if (_popup == null || !_popup.allowClose) return;
        if (!ScreenHooks.costumeChoiceReady)
        {
            ScreenHooks.ComingSoon();
            return;
        }
        _popup.Close();
        GameManager.PlayPK();
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
    }
}

/// <summary>One row of the ladder: rank, avatar, name and points; the player's row is yellow and climbs.</summary>
public sealed class RankingListItem : MonoCached
{
    /// <summary>Row pitch in layout units.</summary>
    public static float s_itemDistance = 89f;
    public static readonly Color s_colorPlayer = new(1f, 1f, 0.7478431f, 1f);

    public RectTransform? _imgBG;
    public Image? _imgFace;
    public Image? _imgAvatar;
    public Label? _txtName;
    public Label? _txtPoint;
    public Label? _txtRank;
    Sequence? _sequence;
    int _rankIndex;
    int _point;

    public int rankIndex => _rankIndex;
    public bool isPlayer { get; private set; }
    public string rankText => _txtRank?.text ?? "";
    public string pointText => _txtPoint?.text ?? "";

    public static RankingListItem Create(Node content, int row)
    {
        float pitch = s_itemDistance;
        var n = UITemplates.Rect("Row" + row, content, new Vector2(0, pitch - 10), Vector2.Zero, anchor: new Vector2(0.5f, 1f));
        var rt = n.rectTransform!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.sizeDelta = new Vector2(-24, pitch - 10);
        rt.anchoredPosition = new Vector2(0, -8 - pitch / 2f - row * pitch);
        var bg = UITemplates.Rect("BG", n, Vector2.Zero, Vector2.Zero);
        bg.rectTransform!.Stretch();
        UITemplates.Img(UITemplates.Rect("Shadow", bg, Vector2.Zero, new Vector2(0, -5)), UISkin.Rounded(30, 0, 0), new Color(0.35f, 0.1f, 0.3f, 0.18f)).node.rectTransform!.Stretch();
        var face = UITemplates.Img(UITemplates.Rect("Face", bg, Vector2.Zero, Vector2.Zero), UISkin.Rounded(30, 4, 3), Color.white);
        face.node.rectTransform!.Stretch();
        var rank = UITemplates.Text(bg, "Rank", "#1", 40, UISkin.plum, FontKind.Title, new Vector2(150, 70), Vector2.Zero);
        Anchor(rank.node, 0f, 86);
        rank.bestFit = true; rank.minSize = 22; rank.maxSize = 40; rank.wrap = false;
        var avatar = UITemplates.Img(UITemplates.Rect("Avatar", bg, new Vector2(68, 68), Vector2.Zero), PKArt.Avatar(0), Color.white);
        Anchor(avatar.node, 0f, 210);
        var name = UITemplates.Text(bg, "Name", "", 38, UISkin.plum, FontKind.Title, new Vector2(330, 70), Vector2.Zero);
        Anchor(name.node, 0f, 430);
        name.alignment = TextAlignment.MiddleLeft;
        name.bestFit = true; name.minSize = 22; name.maxSize = 38; name.wrap = false;
        var pointIcon = UITemplates.Img(UITemplates.Rect("PointIcon", bg, new Vector2(52, 52), Vector2.Zero), ScreenArt.GetIcon(ScreenArt.Icon.Point), Color.white);
        Anchor(pointIcon.node, 1f, -200);
        var point = UITemplates.Text(bg, "Point", "0", 36, UISkin.lavenderDeep, FontKind.Title, new Vector2(160, 70), Vector2.Zero);
        Anchor(point.node, 1f, -90);
        point.alignment = TextAlignment.MiddleLeft;
        point.wrap = false;
        var item = n.AddComponent<RankingListItem>();
        item._imgBG = bg.rectTransform;
        item._imgFace = face;
        item._imgAvatar = avatar;
        item._txtName = name;
        item._txtPoint = point;
        item._txtRank = rank;
        return item;
    }

    static void Anchor(Node n, float ax, float x)
    {
        var rt = n.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(ax, 0.5f);
        rt.anchoredPosition = new Vector2(x, 0);
    }

    public void Construct(int rankIndex, RankingData data, bool isPlayer)
    {
        _rankIndex = rankIndex;
        this.isPlayer = isPlayer;
        if (_imgFace != null) _imgFace.color = isPlayer ? s_colorPlayer : Color.white;
        if (_txtName != null) _txtName.text = isPlayer && string.IsNullOrWhiteSpace(data.name) ? ScreenHooks.Text("PK", "you", "You") : data.name;
        SetPoint(data.point);
        ShowRank(rankIndex);
        if (_imgAvatar != null) _imgAvatar.sprite = PKArt.Avatar(data.avatarIndex);
    }

    public void SetPoint(int point)
    {
        _point = point;
        if (_txtPoint != null) _txtPoint.text = point.ToString(CultureInfo.InvariantCulture);
    }

    void ShowRank(int rankIndex)
    {
        _rankIndex = rankIndex;
        if (_txtRank != null) _txtRank.text = RankingList.FormatRank(rankIndex);
    }

    /// <summary>The player's row rises <paramref name="stepCount"/> rows, counting its points and rank on the way.</summary>
    public void PlayAscending(int stepCount, int newPoint, int newRankIndex)
    {
        _sequence?.Kill();
        if (_imgBG == null) return;
        float duration = FactoryRanking.moveDuration;
        var seq = Tweens.Sequence().KillWith(this);
        seq.Append(_imgBG.TweenAnchoredY(s_itemDistance * stepCount, duration).SetEase(FactoryRanking.moveEase));
        seq.Join(Tweens.Value(_point, newPoint, duration, SetPoint));
        seq.Join(Tweens.Value(_rankIndex - 1, newRankIndex, duration, ShowRank));
        seq.Join(_imgBG.node.TweenScale(1.05f, 0.3f));
        seq.Append(_imgBG.node.TweenScale(1f, 0.5f).SetEase(Ease.OutBack));
        _sequence = seq;
    }

    /// <summary>A passed row steps one place aside, down when the player climbs past it.</summary>
    public void PlayEvade(float delay, bool isDown)
    {
        _sequence?.Kill();
        if (_imgBG == null) return;
        int newRank = _rankIndex + (isDown ? 1 : -1);
        var seq = Tweens.Sequence().KillWith(this);
        seq.AppendInterval(delay);
        seq.AppendCallback(() => ShowRank(newRank));
        seq.Append(_imgBG.TweenAnchoredY(isDown ? -s_itemDistance : s_itemDistance, FactoryRanking.moveEvadeDuration).SetEase(FactoryRanking.moveEvadeEase));
        seq.Join(_imgBG.node.TweenScale(0.95f, 0.3f));
        seq.Append(_imgBG.node.TweenScale(1f, 0.3f).SetEase(Ease.OutSine));
        _sequence = seq;
    }

    protected override void OnDestroy() => _sequence?.Kill();
}

/// <summary>The bar of milestone ranks above the player: it fills as the player climbs and opens a gift when passed.</summary>
public sealed class RankingMilestoneView : MonoCached
{
    public RectMask? _rmProgress;
    public RectTransform? _itemsRoot;
    public int _itemCount = 5;
    public int _rankStep = 10;
    public float _duration = 1f;
    RankingMilestone? _rules;
    readonly List<(Image gift, Label text, Node opened)> _views = new();

    public RankingMilestone rules => _rules ??= new RankingMilestone(_itemCount, _rankStep, _duration);
    public event Action<bool>? eventComplete;

    protected override void Awake() => rules.eventComplete += isReward => eventComplete?.Invoke(isReward);

    protected override void OnDestroy() => _rules?.Kill();

    public void Init(int rankIndex)
    {
        rules.Init(rankIndex);
        BuildItems();
        Apply();
    }

    public void Construct(int rankIndexOld, int rankIndexNew) => rules.Construct(rankIndexOld, rankIndexNew);

    void BuildItems()
    {
        foreach (var v in _views) Node.Destroy(v.gift.node.parent);
        _views.Clear();
        if (_itemsRoot == null) return;
        float width = _itemsRoot.rect.width;
        var items = rules.items;
        for (int i = 0; i < items.Count; i++)
        {
            float x = width * (i + 1) / items.Count - width / 2f;
            var n = UITemplates.Rect("Milestone" + i, _itemsRoot.node, new Vector2(120, 150), new Vector2(x, 12));
            var gift = UITemplates.Img(UITemplates.Rect("Gift", n, new Vector2(104, 104), new Vector2(0, 18)), PKArt.Gift(false), Color.white);
            var opened = UITemplates.Rect("Opened", n, new Vector2(44, 44), new Vector2(34, -10));
            UITemplates.Img(opened, ScreenArt.Circle(), UISkin.mint);
            UITemplates.Img(UITemplates.Rect("Check", opened, new Vector2(40, 40), Vector2.Zero), PKArt.Sparkle(), Color.white);
            var text = UITemplates.Text(n, "Rank", RankingList.FormatRank(items[i].rank - 1), 30, UISkin.plum, FontKind.Title, new Vector2(130, 44), new Vector2(0, -56));
            text.wrap = false;
            _views.Add((gift, text, opened));
        }
    }

    protected override void Update() => Apply();

    /// <summary>Reveals the bar up to <paramref name="progress"/> (0 … 1); the other paddings stay.</summary>
    public void UpdateProgress(float progress)
    {
        if (_rmProgress?.rectTransform is { } mask)
            _rmProgress.paddingRight = (1f - progress) * (mask.rect.width - 5f) + 2.5f;
    }

    void Apply()
    {
        UpdateProgress(rules.progress);
        var items = rules.items;
        for (int i = 0; i < _views.Count && i < items.Count; i++)
        {
            bool open = items[i].isOpened;
            var sprite = PKArt.Gift(open);
            if (_views[i].gift.sprite != sprite)
            {
                _views[i].gift.sprite = sprite;
                if (open)
                {
                    var g = _views[i].gift.node;
                    g.localScale = new Vector3(1.4f);
                    g.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).KillWith(this);
                }
            }
            _views[i].opened.SetActive(open);
        }
    }
}

/// <summary>The milestone gift: the box opens, the coins and a new costume rise out of it, then Claim.</summary>
public sealed class RankingGiftPopup : MonoCached
{
    public RectTransform? _root;
    public Image? _giftBox;
    public Button? _btnClaim;
    public Label? _txtCoins;
    public Node? _rootCostume;
    public Node? _rootCoin;
    public Image? _imgCostume;
    public Label? _txtCostume;
    public float _giftBoxDelay = 0.3f;
    public float _itemAppearDelay = 0.35f;
    public float _itemUpDuration = 0.45f;
    public float _itemUpY = 150f;
    Sequence? _sequence;
    UIPopupBehaviour? _popup;

    public RankingGift.Reward reward { get; private set; }

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        _btnClaim?.onClick.AddListener(() => _popup?.ForceClose());
    }

    protected override void Start()
    {
        if (_popup != null) _popup.allowClose = false;
        reward = RankingGift.ConstructReward();
        if (_txtCoins != null) _txtCoins.text = RankingGift.FormatCoins(reward.coins);
        if (reward.costume is { } costume)
        {
            _rootCostume?.SetActive(true);
            if (_imgCostume != null)
            {
                // The item's own picture; the tinted hanger only when it has none.
                if (Game.Screens.ItemThumbnails.Get(costume) is { } picture)
                {
                    _imgCostume.sprite = picture;
                    _imgCostume.color = Color.white;
                    _imgCostume.preserveAspect = true;
                }
                else _imgCostume.color = costume.hasColor ? Color.Lerp(costume.color, Color.white, 0.15f) : UISkin.pink;
            }
            if (_txtCostume != null) _txtCostume.text = Game.Screens.Sheets.CatalogueSheets.SlotTitle(costume.type);
        }
        else
        {
            // Nothing left to unlock: the coins take the middle.
            _rootCostume?.SetActive(false);
            if (_rootCoin?.rectTransform is { } coin) coin.anchoredPosition = new Vector2(0, coin.anchoredPosition.Y);
        }
        ConstructSequence();
    }

    void ConstructSequence()
    {
        _sequence?.Kill();
        var seq = Tweens.Sequence().SetUnscaled(true).KillWith(this);
        if (_root != null)
        {
            _root.node.localScale = Vector3.Zero;
            _root.anchoredPosition = new Vector2(_root.anchoredPosition.X, 0);
        }
        if (_btnClaim != null) _btnClaim.node.localScale = Vector3.Zero;
        seq.AppendInterval(_giftBoxDelay);
        seq.AppendCallback(() =>
        {
            if (_giftBox == null) return;
            _giftBox.sprite = PKArt.Gift(true);
            _giftBox.node.localScale = new Vector3(1.25f);
            _giftBox.node.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled(true);
            AudioManager.Play(AudioConfigs.Get(SoundNames.GiftOpen), false);
        });
        seq.AppendInterval(_itemAppearDelay);
        if (_root != null)
        {
            seq.Append(_root.TweenAnchoredY(_itemUpY, _itemUpDuration).SetEase(Ease.OutBack));
            seq.Join(_root.node.TweenScale(1f, _itemUpDuration).SetEase(Ease.OutBack));
        }
        if (_btnClaim != null) seq.Append(_btnClaim.node.TweenScale(1f, 0.3f).SetEase(Ease.OutBack));
        seq.AppendCallback(() => { if (_popup != null) _popup.allowClose = true; });
        _sequence = seq;
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
