using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>Press feedback: the target squashes while the finger is on it and springs back when it leaves or lifts.</summary>
public sealed class UIGraphicScale : MonoCached, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Node? _tfTarget;
    /// <summary>x: rest scale, y: pressed scale.</summary>
    public Vector2 _scaleValue = new(1f, 0.9f);
    /// <summary>Scale units per second.</summary>
    public float _scaleSpeed = 1f;
    /// <summary>How much a mouse resting on the button lifts it, over its rest scale.</summary>
    public const float HoverLift = 1.05f;
    const float LiftSeconds = 0.08f;
    bool _isDown, _hovered;
    Tweener<Vector3>? _tween, _lift;

    public bool isDown => _isDown;
    public Node target => _tfTarget ??= node;

    protected override void Awake() => _tfTarget ??= node;

    Tweener<Vector3> PressTween()
    {
        if (_tween != null && _tween.IsActive()) return _tween;
        var t = target;
        float distance = MathF.Abs(_scaleValue.X - _scaleValue.Y);
        // No speed means no animation: jump straight to the end.
        float duration = _scaleSpeed > 0 ? distance / _scaleSpeed : 0f;
        _tween = Tweens.To(() => t.localScale, v => t.localScale = v, new Vector3(_scaleValue.Y), duration)
            .SetStartValue(new Vector3(_scaleValue.X))
            .SetEase(Ease.OutQuad)
            .SetAutoKill(false)
            .SetUnscaled(true)
            .KillWith(t);
        _tween.Rewind();
        _tween.Pause();
        return _tween;
    }

    public void ScaleUp() => PressTween().PlayForward();

    public void ScaleDown() => PressTween().PlayBackwards();

    public void OnPointerDown(PointerEventData e)
    {
        _isDown = true;
        _lift?.Kill();
        ScaleUp();
    }

    public void OnPointerUp(PointerEventData e)
    {
        _isDown = false;
        // Still under the mouse: spring back to the lifted size instead of the rest one.
        if (_hovered && Lifts()) { _tween?.Pause(); Lift(true); }
        else ScaleDown();
    }

    public void OnPointerExit(PointerEventData e)
    {
        _hovered = false;
        if (_isDown) ScaleDown();
        else Lift(false);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        _hovered = true;
        if (_isDown) ScaleUp();
        else Lift(true);
    }

    // A button that cannot be pressed does not answer the mouse.
    bool Lifts() => GetComponent<Button>() is not { } b || b.IsInteractable();

    void Lift(bool up)
    {
        if (up && !Lifts()) return;
        _lift?.Kill();
        var t = target;
        float to = up ? _scaleValue.X * HoverLift : _scaleValue.X;
        if (MathF.Abs(t.localScale.X - to) < 0.001f) return;
        _lift = Tweens.To(() => t.localScale, v => t.localScale = v, new Vector3(to), LiftSeconds)
            .SetEase(Ease.OutQuad).SetUnscaled(true).KillWith(t);
    }

    protected override void OnDisable()
    {
        _isDown = _hovered = false;
        bool lifted = _lift != null;
        _lift?.Kill();
        _lift = null;
        if (lifted && _tween == null && _tfTarget is { isDestroyed: false }) _tfTarget.localScale = new Vector3(_scaleValue.X, _scaleValue.X, _scaleValue.X);
        if (_tween == null) return;
        if (_tween.IsActive())
        {
            _tween.Restart();
            _tween.Kill();
        }
        _tween = null;
        // A tween that never reached its body did not touch the scale; one that did has just put it back.
        if (_tfTarget is { isDestroyed: false }) _tfTarget.localScale = new Vector3(_scaleValue.X, _scaleValue.X, _scaleValue.X);
    }

    protected override void OnDestroy()
    {
        _lift?.Kill();
        _tween?.Kill();
        _tween = null;
    }
}

/// <summary>Plays the button sound when the finger goes down on the button (not on the click).</summary>
public sealed class UIButtonSfx : MonoCached, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => AudioManager.Play(UIHooks.buttonSound(), false);
}

/// <summary>A button that greys out its graphics (not its texts) while it cannot be pressed.</summary>
public class UIButtonInteractable : UIButtonBase
{
    public List<Graphic> _graphicTargets = new();

    /// <summary>Every graphic of the object and its descendants except labels.</summary>
    public void GetTargets()
    {
        _graphicTargets.Clear();
        foreach (var g in node.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g is not Label) _graphicTargets.Add(g);
    }

    public void SetEnabled(bool enabled)
    {
        if (button != null) button.interactable = enabled;
        var grey = enabled ? null : UIHooks.grayscaleMaterial();
        foreach (var g in _graphicTargets)
            if (g != null && !g.isDestroyed) g.material = grey;
    }
}

/// <summary>A label made of a format and localized strings, written once when created.</summary>
public sealed class UITextLocalizationFormat : UITextBase
{
    public string _strFormat = "{0}";
    public LocalizedString[] _strLocalizeds = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        if (text == null) return;
        var args = new object[_strLocalizeds.Length];
        for (int i = 0; i < args.Length; i++) args[i] = _strLocalizeds[i]?.GetLocalizedString() ?? "";
        try { text.text = string.Format(CultureInfo.InvariantCulture, _strFormat, args); }
        catch (FormatException) { text.text = _strFormat; }
    }
}

/// <summary>The localized "version" label followed by the application's version; follows language changes.</summary>
public sealed class UITextVersion : UITextBase
{
    public LocalizedString? _strVersion;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_strVersion == null) return;
        _strVersion.stringChanged += StrVersion_OnChanged;
        StrVersion_OnChanged(_strVersion.GetLocalizedString());
    }

    protected override void OnDestroyed()
    {
        if (_strVersion != null) _strVersion.stringChanged -= StrVersion_OnChanged;
    }

    void StrVersion_OnChanged(string localized)
    {
        if (text != null) text.text = localized + " " + Application.version;
    }
}

/// <summary>Wipes every stored setting and data file, then quits.</summary>
public sealed class UIButtonClearData : UIButtonBase
{
    public override void Button_OnClick()
    {
        base.Button_OnClick();
        KDataHelper.DeleteAll();
        Application.Quit();
    }
}
