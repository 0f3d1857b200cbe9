using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The floating notice: it pops up, rises a little, stays, fades away. One notice at a time: a second push
/// restarts the one on screen with the new text.
/// </summary>
public sealed class UINotificationText : MonoCached
{
    static UINotificationText?[] _pool = new UINotificationText?[1];
    static int _poolIndex;

    public Label? _txtMain;
    public float _fadeInDuration = 0.35f;
    public float _scaleDuration = 0.25f;
    public Ease _scaleEase = Ease.Linear;
    /// <summary>Start and end height of the bubble, as factors of the notice's own height.</summary>
    public Vector2 _anchorY = new(0.7f, 0.75f);
    public float _moveDuration = 0.4f;
    public Ease _moveEase = Ease.Linear;
    public float _fadeOutDelay = 0.5f;
    public float _fadeOutDuration = 0.9f;
    Sequence? _sequence;
    CanvasGroup? _canvasGroup;

    static UINotificationText()
    {
        EngineRuntime.onReset += static () =>
        {
            _pool = new UINotificationText?[1];
            _poolIndex = 0;
        };
    }

    /// <summary>The notice in the pool's slot, if it lives.</summary>
    public static UINotificationText? current => _pool[0] is { isDestroyed: false } n && !n.node.isDestroying ? n : null;
    public Sequence? sequence => _sequence;
    public CanvasGroup canvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    public static void Push(string msg)
    {
        if (_poolIndex >= _pool.Length) _poolIndex = 0;
        var notice = _pool[_poolIndex];
        if (notice == null || notice.isDestroyed || notice.node.isDestroying)
        {
            var template = UIHooks.notificationTemplate();
            var created = template?.Instantiate();
            notice = created?.GetComponent<UINotificationText>();
            if (notice == null)
            {
                if (created != null) Node.DestroyImmediate(created);
                return;
            }
            _pool[_poolIndex] = notice;
        }
        var root = UIPopupHelper.EnsurePopupRoot();
        if (root != null && notice.node.parent != root) notice.node.SetParent(root);
        notice.node.SetAsLastSibling();
        notice.node.SetActive(true);
        notice.Show(msg);
        _poolIndex++;
    }

    public void Show(string msg)
    {
        if (_txtMain != null) _txtMain.text = msg;
        _sequence ??= BuildSequence();
        _sequence.Restart();
        _sequence.Play();
    }

    Sequence BuildSequence()
    {
        float h = cachedTransform?.rect.height ?? 0f;
        var bubble = node.childCount > 0 ? node.GetChild(0) : node;
        var c = bubble.rectTransform;
        if (c != null) c.anchoredPosition = new Vector2(c.anchoredPosition.X, h * _anchorY.X);
        bubble.localScale = Vector3.Zero;
        var group = canvasGroup;

        var seq = Tweens.Sequence().SetAutoKill(false).SetUnscaled(true).KillWith(this);
        seq.Insert(0, bubble.TweenScale(1f, _scaleDuration).SetEase(_scaleEase));
        seq.Insert(0, group.TweenAlpha(1f, _fadeInDuration).SetStartValue(0f));
        if (c != null) seq.Insert(0, c.TweenAnchoredY(h * _anchorY.Y, _moveDuration).SetEase(_moveEase));
        seq.AppendInterval(_fadeOutDelay);
        seq.Append(group.TweenAlpha(0f, _fadeOutDuration).SetStartValue(1f));
        // On completion rather than as a callback step at the very end: the end time of a sequence is kept in
        // single precision, so a callback placed there can sit a hair past it and never be reached.
        seq.OnComplete(() => { if (!isDestroyed) node.SetActive(false); });
        return seq;
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _sequence = null;
    }
}
