using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Skeleton;
using Engine.Tweening;
using Game.Screens;
using Game.Screens.Quests;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The gift box for claiming every quest: a costume not yet unlocked when there is one, and coins, 200 less 100
/// for each costume given. The box opens, the rewards rise out of it, then Claim.
/// </summary>
public sealed class QuestGift : MonoCached
{
    public const int CoinsBase = 200;
    public const int CoinsPerCostume = 100;

    /// <summary>Where the rewards rise from: the coins' entry and the costume's card are spread under it.</summary>
    public RectTransform rewards { get; private set; } = null!;
    public SkeletonGraphic giftBox { get; private set; } = null!;
    public Button claim { get; private set; } = null!;
    Template _coinEntry = null!;
    Template _costumeEntry = null!;
    public float _giftBoxDelay = 0.35f;
    public float _itemAppearDelay = 0.6f;
    public float _itemUpDuration = 0.5f;
    public float _itemUpY = 230f;
    public Ease _itemUpEase = Ease.OutBack;
    public float _entrySpacing = 290f;

    Sequence? _sequence;
    UIPopupBehaviour? _popup;

    public int coins { get; private set; }
    public Costume? costume { get; private set; }
    public Sequence? sequence => _sequence;

    /// <summary>Builds the popup, hidden: the box, the place its rewards rise from and Claim; side by side in a wide window.</summary>
    public static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupQuestGift");
        var card = UITemplates.Card(root, new Vector2(820, 1080), ScreenHooks.Text("Quest", "gift_box", "Gift Box"), out _, out var close);
        UITemplates.LandscapeCard(card, QuestLayout.GiftCard);
        close.node.SetActive(false);
        var gift = root.AddComponent<QuestGift>();
        gift.giftBox = QuestScreens.GiftBox(card, "GiftBox", new Vector2(0, -330), 1f, QuestArt.AnimIdle);
        gift.giftBox.node.Landscape(QuestLayout.GiftBox);

        // The reveal lifts the rewards from their place, which is beside the box in a wide window.
        var place = UITemplates.Rect("RewardsPlace", card, new Vector2(700, 260), Vector2.Zero);
        place.Landscape(QuestLayout.GiftRewards);
        gift.rewards = UITemplates.Rect("Rewards", place, new Vector2(700, 260), Vector2.Zero).rectTransform!;
        gift.claim = QuestScreens.Pill(card, "BtnClaim", ScreenHooks.Text("Common", "claim", "Claim"), UISkin.mint, UISkin.mintDeep, new Vector2(380, 124), new Vector2(0, -430), 50);
        gift.claim.node.Landscape(QuestLayout.GiftClaim);
        gift._coinEntry = QuestScreens.giftCoinEntry;
        gift._costumeEntry = RevealCard.template;
        return root;
    }

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        claim.onClick.AddListener(() => _popup?.ForceClose());
    }

    protected override void Start()
    {
        if (_popup != null) _popup.allowClose = false;
        ConstructReward();
        ConstructSequence();
    }

    protected override void OnDestroy() => _sequence?.Kill();

    public void ConstructReward()
    {
        costume = CostumeManager.GetRandomNotUnlocked();
        int costumeCount = costume != null ? 1 : 0;
        coins = CoinsBase - CoinsPerCostume * costumeCount;
        DataResources.Add(ResourceType.Coin, coins);
        DataResources.Save();
        var coinEntry = Spawn(_coinEntry);
        if (coinEntry != null)
            foreach (var text in coinEntry.GetComponentsInChildren<Label>(true))
                text.text = string.Format(CultureInfo.InvariantCulture, "x{0}", coins);
        if (costume == null)
        {
            Arrange();
            return;
        }
        Spawn(_costumeEntry)?.GetComponent<Game.Screens.RevealCardView>()?.Show(costume);
        costume.Unlock();
        // A gift's costume is progress: keep it even if the game dies before the next pause.
        DataCostume.Save();
        Arrange();
    }

    /// <summary>Spreads the entries side by side, centred under the root.</summary>
    void Arrange()
    {
        var entries = rewards.node.children.ToList();
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].rectTransform is { } rt)
                rt.anchoredPosition = new Vector2((i - (entries.Count - 1) / 2f) * _entrySpacing, 0);
    }

    Node? Spawn(Template template)
    {
        var n = template.Instantiate(rewards.node);
        n?.SetActive(true);
        return n;
    }

    public void ConstructSequence()
    {
        _sequence?.Kill();
        _sequence = GiftReveal.Build(this, rewards, claim, _popup, OpenBox,
            _giftBoxDelay, _itemAppearDelay, _itemUpY, _itemUpDuration, _itemUpEase);
    }

    bool OpenBox() => RevealCard.OpenBox(giftBox);
}
