using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>A red badge on a button: it shows a count (or "!" for one ready thing) while its source reports one.</summary>
public sealed class UIBadge : MonoCached
{
    public Node? _objBadge;
    public Label? _txtCount;
    /// <summary>How many things wait behind the button; 0 hides the badge.</summary>
    public Func<int>? count;
    /// <summary>A single waiting thing shows "!" rather than "1".</summary>
    public bool exclaimSingle;
    float _nextCheck;
    bool _refreshed;

    public int shown { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.unscaledTime < _nextCheck) return;
        Refresh();
    }

    public void Refresh()
    {
        _nextCheck = Time.unscaledTime + 0.5f;
        int n;
        try { n = count?.Invoke() ?? 0; }
        catch (Exception e)
        {
            Log.Exception(e, $"Badge of '{node.path}'");
            n = 0;
        }
        bool changed = n != shown || !_refreshed;
        shown = n;
        _refreshed = true;
        _objBadge?.SetActive(n > 0);
        // Only a new count writes the text, so a badge that waits costs nothing.
        if (changed && _txtCount != null) _txtCount.text = n == 1 && exclaimSingle ? "!" : n > 99 ? "99+" : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The player's name on the home screen, following the record.</summary>
public sealed class UITextPlayerName : UITextBase
{
    protected override void OnCreate()
    {
        base.OnCreate();
        DataPlayer.name.eventValueChanged += OnName;
        OnName(DataPlayer.name.value);
    }

    protected override void OnDestroyed() => DataPlayer.name.eventValueChanged -= OnName;

    void OnName(string value)
    {
        if (text != null) text.text = string.IsNullOrWhiteSpace(value) ? "Player" : value;
    }
}

/// <summary>
/// A home button for a meta screen: it opens the screen of the module that names this button as its home button,
/// or shows the "coming soon" notice while no such screen exists.
/// </summary>
public sealed class UIButtonComingSoon : UIButtonBase
{
    public override void Button_OnClick()
    {
        base.Button_OnClick();
        if (!ScreenHooks.TryOpen(node.name)) ScreenHooks.ComingSoon();
    }
}

/// <summary>
/// A gentle bob up and down (real time), so idle buttons and marks look alive. It bobs around a resting place
/// per arrangement, so a switch of arrangement (which moves the node) neither drifts it nor sends it back.
/// </summary>
public sealed class UIFloat : MonoCached
{
    public float amplitude = 8f;
    public float period = 2.4f;
    public float phase;
    System.Numerics.Vector2 _base;
    bool _hasBase;
    Arrangement _baseOf;
    System.Numerics.Vector2? _otherBase;
    System.Numerics.Vector2 _written, _offset;

    /// <summary>Where the node rests, the bob left out.</summary>
    public System.Numerics.Vector2 restPosition => _base;

    protected override void OnEnable()
    {
        if (cachedTransform is { } rt && !_hasBase)
        {
            _base = _written = rt.anchoredPosition;
            _baseOf = Arrangements.current;
            _hasBase = true;
        }
    }

    protected override void Update()
    {
        if (cachedTransform is not { } rt || period <= 0) return;
        if (_hasBase && _baseOf != Arrangements.current) Rebase(rt);
        float y = MathF.Sin((Time.unscaledTime / period + phase) * MathF.Tau) * amplitude;
        _offset = new System.Numerics.Vector2(0, y);
        rt.anchoredPosition = _written = _base + _offset;
    }

    // The place saved for the arrangement coming back is the true one: the one captured at the switch had a bob in it.
    // A node the switch did not move still carries the last bob, which comes off.
    void Rebase(RectTransform rt)
    {
        var seen = rt.anchoredPosition;
        var back = _otherBase;
        _otherBase = _base;
        _baseOf = Arrangements.current;
        _base = back ?? (seen == _written ? seen - _offset : seen);
    }
}
