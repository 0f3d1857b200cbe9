/*
 * Shows the increment of each EventPKBattlePoint as a short-lived badge. OnPoint, subscribed from
 * Awake to OnDestroy, records the type and text and hands them to Play, which builds one tween
 * sequence: wait, fill in and pop, hold, fade, deactivate. A new event kills the running sequence,
 * so the latest increment replaces the one on show.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>The compliment badge: it pops in with each step's increment and fades out.</summary>
public sealed class PKBattleCompliment : MonoCached
{
    public enum Type
    {
        Normal = 0,
        Bonus = 1,
    }

    /// <summary>One look of the badge: its picture, the tint of the point plate and the word on it.</summary>
    public sealed record Config(Sprite sprite, Color color, string word);

    public Label? _txtPoint;
    public Label? _txtWord;
    public Image? _imgMain;
    public List<Config> _configNormal = new();
    public Config? _configBonus;
    public Image? _imgPoint;
    public CanvasGroup? _canvasGroup;
    private Sequence? _sequence;

    public Type lastType { get; private set; }
    public string lastText { get; private set; } = string.Empty;

    /// <summary>An increment with exactly one sign: "+12", "+0", "-12".</summary>
    public static string FormatPoint(int point) =>
        point < 0 ? point.ToString(CultureInfo.InvariantCulture) : "+" + point.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => StaticBus<EventPKBattlePoint>.Subscribe(OnPoint);

    /// <summary>
    /// Only hides the badge; the bus subscription stays, so a later event can still reach OnPoint
    /// and switch the node on again.
    /// </summary>
    protected override void Start() => node.SetActive(false);

    protected override void OnDestroy()
    {
        StaticBus<EventPKBattlePoint>.Unsubscribe(OnPoint);
        _sequence?.Kill();
    }

    // Within a step the rival's event follows the player's and replaces it, so the badge shows the rival's increment.
    private void OnPoint(EventPKBattlePoint e)
    {
        if (e is null)
            return;
        lastType = e.isBonus ? Type.Bonus : Type.Normal;
        lastText = FormatPoint(e.point);
        Play(lastType, lastText);
    }

    private void Play(Type type, string text)
    {
        node.SetActive(true);
        // The old sequence ends by deactivating the node, which would cut the new showing short if
        // it were left running.
        _sequence?.Kill();
        var seq = Tweens.Sequence().KillWith(this);
        seq.AppendInterval(FactoryPK.battleComplimentDelay);
        seq.AppendCallback(() =>
        {
            // With no config the old picture, tint and word stay, but the number below is still
            // updated.
            var config = type == Type.Bonus ? _configBonus : PKBattleComment.PickConfig(_configNormal);
            if (config != null)
            {
                if (_imgMain != null) _imgMain.sprite = config.sprite;
                if (_imgPoint != null) _imgPoint.color = config.color;
                if (_txtWord != null) _txtWord.text = config.word;
            }
            if (_txtPoint != null) _txtPoint.text = text;
            if (_canvasGroup != null) _canvasGroup.alpha = 1f;
            foreach (var n in new[] { _imgMain?.node, _imgPoint?.node })
            {
                if (n == null) continue;
                // The pops are tweens of their own, outside _sequence, so killing the sequence
                // does not stop them.
                n.KillTweens();
                n.localScale = Vector3.Zero;
                n.TweenScale(1f, FactoryPK.battleComplimentDuration).SetEase(FactoryPK.battleComplimentEase);
            }
        });
        // Holds for the length of the pops, which the sequence does not wait for by itself, plus
        // the fade delay; a negative duration counts as 0.
        seq.AppendInterval(Math.Max(FactoryPK.battleComplimentDuration, 0f) + FactoryPK.battleComplimentFadeDelay);
        if (_canvasGroup != null) seq.Append(_canvasGroup.TweenAlpha(0f, FactoryPK.battleComplimentFadeDuration));
        seq.AppendCallback(() => { if (!isDestroyed) node.SetActive(false); });
        _sequence = seq;
    }
}
