using Engine;
using Engine.Tweening;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>One counted step of a PK battle: what each side gains, and whether it is the last (bonus) step.</summary>
public readonly record struct PKBattleStep(int player, int enemy, bool isBonus);

/// <summary>
/// Scores both outfits and runs the counted steps of a PK battle. The battle screen gives it the two bars and
/// point sources; it posts every step as <see cref="EventPKBattlePoint"/> and the decision as
/// <see cref="EventPKBattleResult"/>. The decision waits until every step point has landed on its bar.
/// </summary>
public sealed class PKBattlePoint
{
    public const int ScoreBase = 120;
    public const int ScoreFree = 10;
    public const int ScoreGem = 15;
    public const int ScoreReward = 20;

    private readonly PKBattlePointBar _barPlayer;
    private readonly PKBattlePointBar _barEnemy;
    private readonly PKBattlePointSource[] _sources;
    private Sequence? _sequence;
    private bool _delayPassed;
    private bool _decided;
    private bool _running;

    public PKBattlePoint(PKBattlePointBar barPlayer, PKBattlePointBar barEnemy, params PKBattlePointSource[] sources)
    {
        _barPlayer = barPlayer;
        _barEnemy = barEnemy;
        _sources = sources;
        foreach (PKBattlePointSource s in _sources)
            s.eventLanded += TryDecide;
    }

    /// <summary>Number of counted steps; anything below 1 counts as a single step.</summary>
    public int _count = 4;

    /// <summary>The outfit scored for the player; the confirmed PK outfit unless a screen says otherwise.</summary>
    public Func<IReadOnlyDictionary<CostumeType, Costume?>?> playerOutfit { get; set; } = static () => GameManager.pkPlayerCostume;

    /// <summary>The sounds a step may play, by name; one is picked per step, none when empty.</summary>
    public string[] _sfxPoints = [];

    public PKBattlePointBar barPlayer => _barPlayer;
    public PKBattlePointBar barEnemy => _barEnemy;

    /// <summary>The totals the current match counts towards (S and E).</summary>
    public int playerPoint { get; private set; }
    public int enemyPoint { get; private set; }

    /// <summary>The steps the current match posts, in order.</summary>
    public IReadOnlyList<PKBattleStep> steps { get; private set; } = [];

    public bool isDecided => _decided;

    /// <summary>
    /// The score of one item: <paramref name="scorePenaty"/> when it is missing or a placeholder, else by its price
    /// kind.
    /// </summary>
    public static int CalculateCostumePoint(Costume? costume, int scorePenaty, int scoreFree, int scoreGem, int scoreReward)
    {
        if (!costume.IsValid())
            return scorePenaty;
        return costume!.price.type switch
        {
            CostumePrice.Type.Free => scoreFree,
            CostumePrice.Type.Gem => scoreGem,
            CostumePrice.Type.Reward => scoreReward,
            _ => 0,
        };
    }

    /// <summary>The outfit score S: 120 plus every slot's item score.</summary>
    public static int CalculatePoint(IReadOnlyDictionary<CostumeType, Costume?>? outfit)
    {
        int point = ScoreBase;
        if (outfit is null)
            return point;
        foreach (CostumeType type in CostumeTypeHelper.types)
        {
            outfit.TryGetValue(type, out Costume? costume);
            point += CalculateCostumePoint(costume, 0, ScoreFree, ScoreGem, ScoreReward);
        }
        return point;
    }

    /// <summary>The outfit score S of what a character of the rig wears now.</summary>
    public static int CalculatePoint(Character? character)
    {
        int point = ScoreBase;
        if (character?.skin is not { } skin)
            return point;
        foreach (CostumeType type in CostumeTypeHelper.types)
            point += CalculateCostumePoint(skin.GetCostume(type), 0, ScoreFree, ScoreGem, ScoreReward);
        return point;
    }

    /// <summary>The rival's total for this match, from the matches finished so far and the remote win condition.</summary>
    public static int GetEnemyPoint(int playerPoint) =>
        GetEnemyPoint(playerPoint, DataPlayer.pkMatchCount, RemoteConfig.CONFIG.winConditionPoint, Rng.Range(10, 50));

    /// <summary>
    /// The rival's total with the random margin <paramref name="r"/> given: above the player when the player's
    /// score is below the threshold of the match count, below it otherwise. The first match is always won.
    /// </summary>
    public static int GetEnemyPoint(int playerPoint, int matchCount, int winConditionPoint, int r)
    {
        if (matchCount <= 0)
            return playerPoint - r;
        return playerPoint < GetWinThreshold(matchCount, winConditionPoint) ? playerPoint + r : playerPoint - r;
    }

    /// <summary>The score the player needs to beat the rival after <paramref name="matchCount"/> finished matches.</summary>
    public static int GetWinThreshold(int matchCount, int winConditionPoint)
    {
        if (matchCount <= 0)
            return int.MinValue;
        if (matchCount <= 5)
            return 210;
        if (matchCount <= 9)
            return 220;
        long raise = (long)winConditionPoint * (matchCount - 9);
        return 220 + (int)Math.Min(raise, 100);
    }

    /// <summary>
    /// The increments of every step. The running totals wander ±10 % around an even share of S on both sides; the
    /// last step lands exactly on S and E, so the increments always sum to the two totals.
    /// </summary>
    public static List<PKBattleStep> GetSteps(int playerPoint, int enemyPoint, int count)
    {
        int n = Math.Max(count, 1);
        var list = new List<PKBattleStep>(n);
        int lastP = 0, lastQ = 0;
        for (int i = 1; i <= n; i++)
        {
            int p, q;
            if (i < n)
            {
                float u1 = Rng.Range(-0.1f, 0.1f);
                float u2 = Rng.Range(-0.1f, 0.1f);
                float share = 1f / n * i;
                p = (int)MathF.Round((share + u1) * playerPoint, MidpointRounding.ToEven);
                q = (int)MathF.Round((share + u2) * playerPoint, MidpointRounding.ToEven);
            }
            else
            {
                p = playerPoint;
                q = enemyPoint;
            }
            list.Add(new PKBattleStep(p - lastP, q - lastQ, i == n));
            lastP = p;
            lastQ = q;
        }
        return list;
    }

    /// <summary>Scores the match and starts the counted steps. Both bars start from zero in every match.</summary>
    public void Construct()
    {
        Kill();
        _barPlayer.ResetPoint();
        _barEnemy.ResetPoint();
        _delayPassed = false;
        _decided = false;
        _running = true;

        playerPoint = CalculatePoint(playerOutfit());
        enemyPoint = GetEnemyPoint(playerPoint);
        steps = GetSteps(playerPoint, enemyPoint, _count);

        Sequence sequence = Tweens.Sequence();
        sequence.AppendInterval(FactoryPK.battlePointDelay);
        for (int i = 0; i < steps.Count; i++)
        {
            PKBattleStep step = steps[i];
            sequence.AppendCallback(() =>
            {
                StaticBus<EventPKBattlePoint>.Post(new EventPKBattlePoint(step.player, true, step.isBonus));
                StaticBus<EventPKBattlePoint>.Post(new EventPKBattlePoint(step.enemy, false, step.isBonus));
                PlayPointSound();
            });
            if (i < steps.Count - 1)
                sequence.AppendInterval(FactoryPK.battlePointDelayBetween);
        }
        sequence.AppendInterval(FactoryPK.battlePointDelayResult);
        sequence.AppendCallback(() =>
        {
            _delayPassed = true;
            TryDecide();
        });
        _sequence = sequence;
    }

    private void PlayPointSound()
    {
        if (_sfxPoints.Length == 0)
            return;
        // A single sound needs no draw, so the match's other random numbers stay as they were.
        string name = _sfxPoints[_sfxPoints.Length == 1 ? 0 : Rng.Range(0, _sfxPoints.Length)];
        AudioManager.Play(AudioConfigs.Get(name), false);
    }

    /// <summary>Stops the match without a decision (the screen closed).</summary>
    public void Kill()
    {
        _sequence?.Kill();
        _sequence = null;
        _running = false;
    }

    private void TryDecide()
    {
        if (!_running || !_delayPassed || _decided)
            return;
        foreach (PKBattlePointSource s in _sources)
        {
            if (s.inFlight > 0)
                return;
        }
        _decided = true;
        _running = false;
        // Equal totals lose.
        StaticBus<EventPKBattleResult>.Post(new EventPKBattleResult(_barPlayer.point > _barEnemy.point));
    }
}
