using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Screens.PK;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The milestone gift popup: coins at once, and a costume the player has not unlocked while any is left; the box
/// opens, the rewards rise out of it, then Claim.
/// </summary>
public sealed class RankingGift : MonoCached
{
    public RectTransform? _root;
    public Engine.Skeleton.SkeletonGraphic? _giftBox;
    public Button? _btnClaim;
    public Label? _txtCoins;
    public Node? _rootCostume;
    public Node? _rootGem;
    public Game.Screens.RevealCardView? _costumeCard;
    public float _giftBoxDelay = 0.3f;
    public float _itemAppearDelay = 0.35f;
    public float _itemUpDuration = 0.45f;
    public float _itemUpY = 150f;
    public Ease _itemUpEase = Ease.OutBack;
    Sequence? _sequence;
    UIPopupBehaviour? _popup;

    public Reward reward { get; private set; }

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        _btnClaim?.onClick.AddListener(() => _popup?.ForceClose());
    }

    protected override void Start()
    {
        if (_popup != null) _popup.allowClose = false;
        reward = ConstructReward();
        if (_txtCoins != null) _txtCoins.text = FormatCoins(reward.coins);
        if (reward.costume is { } costume)
        {
            _rootCostume?.SetActive(true);
            _costumeCard?.Show(costume);
        }
        else
        {
            // Nothing left to unlock: the coins take the middle.
            _rootCostume?.SetActive(false);
            if (_rootGem?.rectTransform is { } coin) coin.anchoredPosition = new Vector2(0, coin.anchoredPosition.Y);
        }
        ConstructSequence();
    }

    public void ConstructSequence()
    {
        _sequence?.Kill();
        _sequence = GiftReveal.Build(this, _root, _btnClaim, _popup, OpenBox,
            _giftBoxDelay, _itemAppearDelay, _itemUpY, _itemUpDuration, _itemUpEase);
    }

    bool OpenBox() => Game.Screens.RevealCard.OpenBox(_giftBox);

    protected override void OnDestroy() => _sequence?.Kill();

    public static readonly int[] s_coinAmounts = [200, 250, 300];

    public readonly record struct Reward(int coins, Costume? costume);

    public static Reward ConstructReward()
    {
        int coins = s_coinAmounts[Rng.Range(0, s_coinAmounts.Length)];
        DataResources.Add(ResourceType.Coin, coins);
        Costume? costume = GetRandomCostumeNotUnlocked();
        costume?.Unlock();
        DataResources.Save();
        // The gift's costume is progress too: keep it even if the game dies before the next pause.
        if (costume != null) DataCostume.Save();
        return new Reward(coins, costume);
    }

    public static Costume? GetRandomCostumeNotUnlocked()
    {
        var all = new List<Costume>(CostumeManager.costumes);
        PKBattleComment.Shuffle(all);
        foreach (Costume c in all)
        {
            if (!c.isUnlocked)
                return c;
        }
        return null;
    }

    public static string FormatCoins(int coins) => string.Format(CultureInfo.InvariantCulture, "x{0}", coins);
}
