using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>A screen that fades in when shown and fades out (then deactivates) when hidden, on real time.</summary>
public class UIGroup : MonoCached
{
    public float _fadeInDuration = 0.3f;
    public Ease _fadeInEase = Ease.OutSine;
    public float _fadeOutDuration = 0.2f;
    public Ease _fadeOutEase = Ease.Linear;
    readonly UIEvent<bool> _eventActive = new();
    CanvasGroup? _canvasGroup;
    Tween? _tween;

    public CanvasGroup canvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    /// <summary>Raised with true when shown and false when hidden.</summary>
    public UIEvent<bool> eventActive => _eventActive;
    /// <summary>The running fade, if any.</summary>
    public Tween? tween => _tween is { } t && t.IsActive() ? t : null;

    public void Show()
    {
        node.SetActive(true);
        var group = canvasGroup;
        group.interactable = true;
        _eventActive.Invoke(true);
        KillTween();
        // A half-visible group takes half the time.
        _tween = group.TweenAlpha(1f, _fadeInDuration * (1f - group.alpha)).SetEase(_fadeInEase).SetUnscaled(true);
    }

    public void Hide(bool immediately)
    {
        if (!node.activeInHierarchy) return;
        var group = canvasGroup;
        group.interactable = false;
        _eventActive.Invoke(false);
        KillTween();
        if (immediately)
        {
            node.SetActive(false);
            return;
        }
        _tween = group.TweenAlpha(0f, _fadeOutDuration).SetEase(_fadeOutEase).SetUnscaled(true)
            .OnComplete(() => { if (!isDestroyed) node.SetActive(false); });
    }

    protected override void OnDestroy() => KillTween();

    void KillTween()
    {
        var t = _tween;
        _tween = null;
        t?.Kill();
    }
}

/// <summary>Hides its screen's group while a popup opened by one of the screen's buttons is shown.</summary>
public sealed class UIGroupOpenPopup : MonoCached
{
    public UIButtonOpenPopup[] _btnOpenPopup = [];
    UIGroup? _uiGroup;

    /// <summary>Collects every popup-opening button among the object's descendants.</summary>
    public void GetButtons() => _btnOpenPopup = node.GetComponentsInChildren<UIButtonOpenPopup>(includeInactive: true);

    protected override void Awake()
    {
        _uiGroup = GetComponent<UIGroup>();
        foreach (var b in _btnOpenPopup)
            if (b != null) b.eventSpawnPopup += Button_OnSpawnPopup;
    }

    protected override void OnDestroy()
    {
        foreach (var b in _btnOpenPopup)
            if (b != null) b.eventSpawnPopup -= Button_OnSpawnPopup;
    }

    void Button_OnSpawnPopup(UIPopupBehaviour popup)
    {
        var group = _uiGroup;
        if (group == null) return;
        group.Hide(false);
        popup.onClosed.AddListener(() => { if (!group.isDestroyed && !group.node.isDestroying) group.Show(); });
    }
}

/// <summary>A marker: screens look for it to leave the object out.</summary>
public sealed class UIHidden : Component { }
