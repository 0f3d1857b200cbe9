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
public sealed partial class RankingGift : MonoCached
{
    /// <summary>The popup's card.</summary>
    public Node card { get; private set; } = null!;
    /// <summary>The rewards, which rise out of the box.</summary>
    public RectTransform rewards { get; private set; } = null!;
    public Engine.Skeleton.SkeletonGraphic giftBox { get; private set; } = null!;
    public Button claim { get; private set; } = null!;
    public Label coinsLabel { get; private set; } = null!;
    /// <summary>The coins beside the costume card, or alone in the middle.</summary>
    public Node coinsRoot { get; private set; } = null!;
    public Game.Screens.RevealCardView costumeCard { get; private set; } = null!;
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
        claim.onClick.AddListener(() => _popup?.ForceClose());
    }

    protected override void Start()
    {
        if (_popup != null) _popup.allowClose = false;
        reward = ConstructReward();
        coinsLabel.text = FormatCoins(reward.coins);
        if (reward.costume is { } costume)
        {
            costumeCard.node.SetActive(true);
            costumeCard.Show(costume);
        }
        else
        {
            // Nothing left to unlock: the coins take the middle.
            costumeCard.node.SetActive(false);
            if (coinsRoot.rectTransform is { } coin) coin.anchoredPosition = new Vector2(0, coin.anchoredPosition.Y);
        }
        ConstructSequence();
    }

    public void ConstructSequence()
    {
        _sequence?.Kill();
        _sequence = GiftReveal.Build(this, rewards, claim, _popup, OpenBox,
            _giftBoxDelay, _itemAppearDelay, _itemUpY, _itemUpDuration, _itemUpEase);
    }

    bool OpenBox() => Game.Screens.RevealCard.OpenBox(giftBox);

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
