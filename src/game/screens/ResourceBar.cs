using System.Globalization;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// A resource counter on screen. It follows its resource's observable value: every change counts the shown number
/// up (or down) to the new balance over <see cref="s_duration"/> of real time.
/// </summary>
public sealed class ResourceBar : MonoCached, IUITopBar
{
    public static float s_duration = 0.7f;
    public static string s_format = "{0:n0}";

    public Label? _txtCount;
    public Node? _objPlus;
    public ResourceType _type;
    Tweener<int>? _tween;
    int _currentValue;
    KValue<int>? _subscribed;

    public KValue<int>? value => DataResources.Get(_type);
    public ResourceType type => _type;
    public Node? objPlus => _objPlus;
    /// <summary>The number the counter shows or is counting towards.</summary>
    public int currentValue => _currentValue;
    /// <summary>The number on the counter right now (mid-count, the count's current step).</summary>
    public int shownValue { get; private set; }
    /// <summary>The running count, if any.</summary>
    public Tweener<int>? tween => _tween is { } t && t.IsActive() ? t : null;

    protected override void Awake()
    {
        _subscribed = value;
        _currentValue = _subscribed?.value ?? 0;
        Show(_currentValue);
        if (_subscribed != null) _subscribed.eventValueChanged += OnValueChanged;
    }

    protected override void OnDestroy()
    {
        KillTween();
        if (_subscribed != null) _subscribed.eventValueChanged -= OnValueChanged;
        _subscribed = null;
    }

    void OnValueChanged(int _) => UpdateValue();

    public void UpdateValue()
    {
        int target = value?.value ?? 0;
        if (_currentValue == target)
        {
            Show(target);
            return;
        }
        int from = _currentValue;
        _currentValue = target;
        KillTween();
        _tween = Tweens.Value(from, target, s_duration, Show).SetUnscaled(true).KillWith(this);
    }

    public void ForceUpdateValue(int newValue)
    {
        KillTween();
        _currentValue = newValue;
        Show(newValue);
    }

    public void SetPlusEnabled(bool enabled)
    {
        _objPlus?.SetActive(enabled);
        if (_txtCount?.rectTransform is { } text)
            text.offsetMax = new System.Numerics.Vector2(enabled ? -60 : -20, text.offsetMax.Y);
        cachedTransform?.SetSizeWithCurrentAnchors(Axis.Horizontal, enabled ? 190 : 165);
    }

    /// <summary>The text a number is shown as (thousands separators of the current culture).</summary>
    public static string Format(int n) => string.Format(CultureInfo.CurrentCulture, s_format, n);

    void Show(int n)
    {
        shownValue = n;
        if (_txtCount != null) _txtCount.text = Format(n);
    }

    void KillTween()
    {
        var t = _tween;
        _tween = null;
        t?.Kill();
    }
}
