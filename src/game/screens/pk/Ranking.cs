using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.PK;

/// <summary>
/// The ranking popup: the player placed among the ladder's rivals, climbing from the points before the last PK
/// to the points now, then the milestone bar filling and, when a milestone rank was passed, its gift. It may be
/// closed only once the climb has been shown, and a shown climb does not play again. Opening builds only the rows
/// around the player's; the rest follow a few a frame, nearest first, so a long ladder opens without a stall.
/// </summary>
public sealed partial class Ranking : MonoCached
{
    /// <summary>The ladder's scrolling list.</summary>
    public ScrollRect scrollRect { get; private set; } = null!;
    /// <summary>The list's content, as tall as every row.</summary>
    public RectTransform content { get; private set; } = null!;
    public RankingMilestoneView milestone { get; private set; } = null!;
    /// <summary>The PK button's holder: hidden when the ladder shows after a match.</summary>
    public Node pkButton { get; private set; } = null!;
    /// <summary>The popup's card, which the opening grows.</summary>
    public Node card { get; private set; } = null!;
    /// <summary>The card's close button; it lets go only once the climb has been shown.</summary>
    public Button closeButton { get; private set; } = null!;
    Template _giftPopup = null!;
    UIPopupBehaviour? _popup;
    readonly RankingList _list = new();
    // One slot a row; null until that row is built.
    readonly List<RankingListItem?> _items = new();
    readonly Queue<int> _pending = new();
    Sequence? _climb;
    UIPopupBehaviour? _gift;
    Vector2 _builtMin, _builtMax, _builtAnchorMin, _builtAnchorMax;
    bool _inPK;
    // Where the list stood at the end of the last frame: by the time the list is placed on a switch, the card
    // around it has already changed its height.
    float _scrolledTo = 1f;

    /// <summary>Rows built on opening beyond those in view, above and below.</summary>
    public const int RowMargin = 4;
    /// <summary>Rows built each frame after the opening.</summary>
    public const int RowsPerFrame = 12;

    public RankingWindow window => _list.window;
    /// <summary>The rows by place in the list; a row not built yet is null.</summary>
    public IReadOnlyList<RankingListItem?> items => _items;
    public int builtCount { get; private set; }
    public UIPopupBehaviour? gift => _gift;
    /// <summary>The climb and the milestone bar have finished.</summary>
    public bool isComplete { get; private set; }

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        // Not closable from the start: the climb has to be seen.
        if (_popup != null) _popup.allowClose = false;
        milestone.eventComplete += Milestone_EventComplete;
        pkButton.GetComponentInChildren<Button>()?.onClick.AddListener(BtnPK_OnClick);
        if (scrollRect.rectTransform is { } view)
        {
            (_builtMin, _builtMax, _builtAnchorMin, _builtAnchorMax) = (view.offsetMin, view.offsetMax, view.anchorMin, view.anchorMax);
            view.node.OnArrange(_ => PlaceList(_scrolledTo));
        }
    }

    /// <summary>
    /// The ladder down the card under the milestones: in the tall card it leaves room at the bottom for the PK
    /// button when that shows; in the wide card the button is up beside the milestones.
    /// </summary>
    void PlaceList(float at)
    {
        if (scrollRect.rectTransform is not { } view) return;
        if (Arrangements.landscape)
        {
            view.anchorMin = Vector2.Zero;
            view.anchorMax = Vector2.One;
            view.offsetMin = new Vector2(PKLayout.RankingListSide, PKLayout.RankingListBottom);
            view.offsetMax = new Vector2(-PKLayout.RankingListSide, -PKLayout.RankingListTop);
            // Without the PK button beside them the milestones take the middle.
            if (milestone.rectTransform is { } m) m.anchoredPosition = new Vector2(_inPK ? 0 : PKLayout.RankingMilestone.X, PKLayout.RankingMilestone.Y);
        }
        else
        {
            view.anchorMin = _builtAnchorMin;
            view.anchorMax = _builtAnchorMax;
            view.offsetMin = new Vector2(_builtMin.X, _inPK ? PortraitBottomInPK : _builtMin.Y);
            view.offsetMax = _builtMax;
        }
        // The list stays scrolled as far down the ladder as it was, whatever its new height.
        scrollRect.verticalNormalizedPosition = at;
    }

    /// <summary>The tall list's bottom inset when the PK button is hidden.</summary>
    const float PortraitBottomInPK = 50f;

    protected override void Start()
    {
        if (_popup != null) _popup.allowClose = false;
        bool inPK = GameManager.isPK;
        _inPK = inPK;
        pkButton.SetActive(!inPK);
        PlaceList(scrollRect.verticalNormalizedPosition);
        // Opened from home it is the player's look at the ladder: every row, to scroll through, with the
        // player's own in view. After a match the climb plays on the rows around the player.
        if (!inPK) _list._paddingCount = 2 * FactoryRanking.datas.Count + 2;
        Construct(DataResources.point, DataResources.pointLast);
        milestone.Init(_list.playerRankIndexOld);
    }

    protected override void Update()
    {
        _scrolledTo = scrollRect.verticalNormalizedPosition;
        for (int built = 0; built < RowsPerFrame && _pending.Count > 0;)
            if (Build(_pending.Dequeue())) built++;
    }

    protected override void OnDestroy()
    {
        _climb?.Kill();
        milestone.eventComplete -= Milestone_EventComplete;
    }

    /// <summary>Builds the rows around the player's old and new places and plays the move between them.</summary>
    public void Construct(int pointNew, int pointOld)
    {
        _list.ConstructDatas(FactoryRanking.datas, pointNew, pointOld);
        ConstructItems(_list.datas);
        _climb?.Kill();
        if (pointNew == pointOld)
        {
            SetScroll(window.playerOldIndex);
            List_EventComplete();
            return;
        }
        int oldRow = window.playerOldIndex, newRow = window.playerNewIndex;
        float duration = FactoryRanking.moveDuration;
        _climb = Tweens.Sequence().KillWith(this);
        _climb.AppendInterval(0f);
        _climb.AppendCallback(() =>
        {
            SetScroll(oldRow);
            scrollRect.vertical = false;
        });
        _climb.AppendInterval(0.5f);
        _climb.AppendCallback(() =>
        {
            {
                float from = scrollRect.verticalNormalizedPosition, to = window.ScrollPosition(newRow);
                Tweens.Value(from, to, duration, v => { if (!scrollRect.isDestroyed) scrollRect.verticalNormalizedPosition = v; })
                    .SetEase(FactoryRanking.moveEase).KillWith(this);
            }
            // The rows it passes must be there to step aside, however few frames have run since the opening.
            for (int k = Math.Min(oldRow, newRow); k <= Math.Max(oldRow, newRow); k++) Build(k);
            var player = _items[oldRow]!;
            player.node.SetAsLastSibling();
            player.PlayAscending(oldRow - newRow, DataResources.point, window.startRankIndex + newRow);
            int d = Math.Abs(oldRow - newRow);
            float per = d > 0 ? duration / d : 0f;
            if (newRow < oldRow)
                for (int k = 0; k < d; k++) _items[oldRow - 1 - k]!.PlayEvade(per * k, true);
            else
                for (int k = 0; k < d; k++) _items[oldRow + 1 + k]!.PlayEvade(per * k, false);
        });
        _climb.AppendInterval(duration);
        _climb.AppendCallback(() =>
        {
            AudioManager.Play(AudioConfigs.Get(SoundNames.Reward), false);
            scrollRect.vertical = true;
            List_EventComplete();
        });
    }

    /// <summary>Sizes the list for every row at once, so the scroll reaches the whole ladder from the start.</summary>
    void ConstructItems(IReadOnlyList<RankingData> rows)
    {
        foreach (var item in _items)
            if (item != null) Node.Destroy(item.node);
        _items.Clear();
        _pending.Clear();
        builtCount = 0;
        content.sizeDelta = new Vector2(content.sizeDelta.X, rows.Count * RankingListItem.s_itemDistance + 16);
        for (int k = 0; k < rows.Count; k++) _items.Add(null);
        int focus = window.playerOldIndex, reach = RowsInView() + RowMargin;
        for (int k = Math.Max(0, focus - reach); k <= Math.Min(rows.Count - 1, focus + reach); k++) Build(k);
        // The rest nearest the player first, the way a scroll from there meets them.
        for (int d = 1; d < rows.Count; d++)
        {
            if (focus - d >= 0) _pending.Enqueue(focus - d);
            if (focus + d < rows.Count) _pending.Enqueue(focus + d);
        }
    }

    int RowsInView()
    {
        float height = scrollRect.viewRect.rect.height;
        return height > 0 ? (int)Math.Ceiling(height / RankingListItem.s_itemDistance) : 12;
    }

    /// <summary>Builds one row unless it is already there; says whether it built.</summary>
    bool Build(int row)
    {
        if (row < 0 || row >= _items.Count || _items[row] != null) return false;
        var item = RankingListItem.Create(content.node, row);
        item.Construct(window.startRankIndex + row, _list.datas[row], row == window.playerOldIndex);
        _items[row] = item;
        builtCount++;
        // The player's row draws over the rivals it climbs past, including rows built after it.
        if (row != window.playerOldIndex && _items[window.playerOldIndex] is { } player) player.node.SetAsLastSibling();
        return true;
    }

    void SetScroll(int row)
    {
        scrollRect.verticalNormalizedPosition = window.ScrollPosition(row);
    }

    void List_EventComplete() => milestone.Construct(_list.playerRankIndexOld, _list.playerRankIndexNew);

    void Milestone_EventComplete(bool isReward)
    {
        if (isReward) _gift = UIPopupHelper.Create(_giftPopup);
        if (_popup != null) _popup.allowClose = true;
        RankingList.SettleClimb();
        isComplete = true;
    }

    void BtnPK_OnClick()
    {
        // The same flag that blocks closing blocks this button, so a new PK cannot cut the climb
        // short.
        if (_popup == null || !_popup.allowClose) return;
        // Checked before closing, so the ranking stays open when the costume choice is not ready.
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
    /// <summary>
    /// The row's current move. PlayAscending and PlayEvade kill it before starting another, so two
    /// sequences never pull at one background.
    /// </summary>
    Sequence? _sequence;
    int _rankIndex;
    /// <summary>
    /// The points last shown; PlayAscending counts up from here.
    /// </summary>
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
        // The row is stretched between the content's sides, so -24 leaves 12 free on each side;
        // the height of 79 leaves a gap of 10 between rows.
        rt.sizeDelta = new Vector2(-24, pitch - 10);
        // Places the centre of the row's slot, measured down from the content's top. Row 0 sits at
        // -52.5 and row 2 at -230.5.
        rt.anchoredPosition = new Vector2(0, -8 - pitch / 2f - row * pitch);
        // The visuals sit under this child, and the moves shift it rather than the row itself.
        // Offsets are therefore measured from the row's own slot: 0 is at rest and 89 is one place
        // up.
        var bg = UITemplates.Rect("BG", n, Vector2.Zero, Vector2.Zero);
        bg.rectTransform!.Stretch();
        UITemplates.Img(UITemplates.Rect("Shadow", bg, Vector2.Zero, new Vector2(0, -5)), UISkin.Rounded(30, 0, 0), new Color(0.35f, 0.1f, 0.3f, 0.18f)).node.rectTransform!.Stretch();
        var face = UITemplates.Img(UITemplates.Rect("Face", bg, Vector2.Zero, Vector2.Zero), UISkin.Rounded(30, 4, 3), Color.white);
        face.node.rectTransform!.Stretch();
        var rank = UITemplates.Text(bg, "Rank", "#1", 40, UISkin.plum, FontKind.Title, new Vector2(150, 70), Vector2.Zero);
        UITemplates.AnchorInRow(rank.node, 0f, 86);
        rank.bestFit = true; rank.minSize = 22; rank.maxSize = 40; rank.wrap = false;
        var avatar = UITemplates.Img(UITemplates.Rect("Avatar", bg, new Vector2(68, 68), Vector2.Zero), PKArt.Avatar(0), Color.white);
        UITemplates.AnchorInRow(avatar.node, 0f, 210);
        var name = UITemplates.Text(bg, "Name", "", 38, UISkin.plum, FontKind.Title, new Vector2(330, 70), Vector2.Zero);
        UITemplates.AnchorInRow(name.node, 0f, 430);
        name.alignment = TextAlignment.MiddleLeft;
        name.bestFit = true; name.minSize = 22; name.maxSize = 38; name.wrap = false;
        var pointIcon = UITemplates.Img(UITemplates.Rect("PointIcon", bg, new Vector2(52, 52), Vector2.Zero), ScreenArt.GetIcon(ScreenArt.Icon.Point), Color.white);
        UITemplates.AnchorInRow(pointIcon.node, 1f, -200);
        var point = UITemplates.Text(bg, "Point", "0", 36, UISkin.lavenderDeep, FontKind.Title, new Vector2(160, 70), Vector2.Zero);
        UITemplates.AnchorInRow(point.node, 1f, -90);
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

    public void Construct(int rankIndex, RankingData data, bool isPlayer)
    {
        _rankIndex = rankIndex;
        this.isPlayer = isPlayer;
        if (_imgFace != null) _imgFace.color = isPlayer ? s_colorPlayer : Color.white;
        // Only the player's blank name is replaced by the localised "You"; a rival's name is shown
        // as it is.
        if (_txtName != null) _txtName.text = isPlayer && string.IsNullOrWhiteSpace(data.name) ? ScreenHooks.Text("PK", "you", "You") : data.name;
        SetPoint(data.point);
        ShowRank(rankIndex);
        if (_imgAvatar != null) _imgAvatar.sprite = PKArt.Avatar(data.avatarIndex);
    }

    /// <summary>
    /// Serves both as the direct setter and as the step of the counting tween, so _point follows
    /// the number on screen.
    /// </summary>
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
        // The start value is taken now, from what the row shows, so Construct must have run first.
        seq.Join(Tweens.Value(_point, newPoint, duration, SetPoint));
        // In a climb the count starts one place better than the rank shown, so the label changes
        // at the start. From index 56 to 52 it runs from 55 to 52.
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
        // Being passed costs a rival one place, so its index grows by 1 when it moves down. If the
        // player climbs from index 15 to 12, the rivals at 14, 13 and 12 become 15, 14 and 13.
        int newRank = _rankIndex + (isDown ? 1 : -1);
        var seq = Tweens.Sequence().KillWith(this);
        seq.AppendInterval(delay);
        // The rank changes after the delay, together with the start of the step, not when the
        // whole climb begins.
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
    public RectTransform? _itemsRoot;
    public int _itemCount = 5;
    public int _rankStep = 10;
    public float _duration = 1f;
    RankingMilestone? _rules;
    readonly List<Node> _built = new();

    /// <summary>
    /// Made on first use from the three fields above; changing those fields later does not alter
    /// rules that already exist.
    /// </summary>
    public RankingMilestone rules => _rules ??= new RankingMilestone(_itemCount, _rankStep, _duration);
    public event Action<bool>? eventComplete;

    protected override void Awake() => rules.eventComplete += isReward => eventComplete?.Invoke(isReward);

    /// <summary>
    /// Uses the field, not the property, so destroying an unused view does not create rules just to
    /// kill them.
    /// </summary>
    protected override void OnDestroy() => _rules?.Kill();

    /// <summary>
    /// The rules are set first because BuildItems reads their items; Apply then shows the opened
    /// state without waiting for the next Update.
    /// </summary>
    public void Init(int rankIndex)
    {
        rules.Init(rankIndex);
        BuildItems();
        Apply();
    }

    public void Construct(int rankIndexOld, int rankIndexNew) => rules.Construct(rankIndexOld, rankIndexNew);

    /// <summary>
    /// Builds one node per milestone and stores its parts in the rules' item, where Apply finds
    /// them. Earlier nodes are destroyed first, so Init may be called again.
    /// </summary>
    void BuildItems()
    {
        foreach (var n in _built) Node.Destroy(n);
        _built.Clear();
        if (_itemsRoot == null) return;
        float width = _itemsRoot.rect.width;
        var items = rules.items;
        for (int i = 0; i < items.Count; i++)
        {
            // Spaces the gifts evenly, with the last one on the right edge. Five items over a
            // width of 600 stand at -180, -60, 60, 180 and 300 from the centre.
            float x = width * (i + 1) / items.Count - width / 2f;
            var n = UITemplates.Rect("Milestone" + i, _itemsRoot.node, new Vector2(120, 150), new Vector2(x, 12));
            var gift = UITemplates.Img(UITemplates.Rect("Gift", n, new Vector2(104, 104), new Vector2(0, 18)), PKArt.Gift(false), Color.white);
            var opened = UITemplates.Rect("Opened", n, new Vector2(44, 44), new Vector2(34, -10));
            UITemplates.Img(opened, ScreenArt.Circle(), UISkin.mint);
            UITemplates.Img(UITemplates.Rect("Check", opened, new Vector2(40, 40), Vector2.Zero), PKArt.Sparkle(), Color.white);
            // FormatRank takes a rank index, which is one less than the rank, so milestone rank 10
            // is passed as 9.
            var text = UITemplates.Text(n, "Rank", RankingList.FormatRank(items[i].rank - 1), 30, UISkin.plum, FontKind.Title, new Vector2(130, 44), new Vector2(0, -56));
            text.wrap = false;
            _built.Add(n);
            var item = items[i];
            item._imgGift = gift;
            item._txtPoint = text;
            item._objOpened = opened;
            item._giftNormal = PKArt.Gift(false);
            item._giftOpened = PKArt.Gift(true);
        }
    }

    protected override void Update() => Apply();

    void Apply()
    {
        // Progress goes into the rules before the items are read, so isOpened matches this frame.
        rules.UpdateProgress(rules.progress);
        var items = rules.items;
        // Every frame while the popup is open: an index loop, so no enumerator is made.
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Items have no image when _itemsRoot was missing in BuildItems.
            if (item._imgGift == null) continue;
            bool open = item.isOpened;
            var sprite = open ? item._giftOpened : item._giftNormal;
            // Acts only when the sprite changes, so the pop from 1.4 back to normal size starts
            // once on opening and not again every frame.
            if (item._imgGift.sprite != sprite)
            {
                item._imgGift.sprite = sprite;
                if (open)
                {
                    var g = item._imgGift.node;
                    g.localScale = new Vector3(1.4f);
                    g.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).KillWith(this);
                }
            }
            item._objOpened?.SetActive(open);
        }
    }
}
