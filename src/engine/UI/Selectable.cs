namespace Engine;

/// <summary>Colours a selectable multiplies onto its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    /// <summary>Scales the state colour (brighter than white is allowed).</summary>
    public float colorMultiplier;
    /// <summary>Seconds of real time a change of state takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = Color.FromBytes(245, 245, 245),
        pressedColor = Color.FromBytes(200, 200, 200),
        disabledColor = Color.FromBytes(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The shared part of buttons and sliders: an interactable flag (also off while a canvas group above is not
/// interactable), the pointer state, and a colour-tint transition on a target graphic that fades on real time,
/// so a paused game still shows presses.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IRequiresRectTransform
{
    public enum Transition { None, ColorTint }

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetResolved;
    private Color _tintFrom = Color.white, _tintTo = Color.white;
    private float _tintTime, _tintDuration;

    private Transition _transition = Transition.ColorTint;
    public Transition transition
    {
        get => _transition;
        set
        {
            _transition = value;
            _tintDuration = 0;
            if (value == Transition.None) { if (targetGraphic is { } g) g.crossFadeColor = Color.white; }
            else ApplyState(true);
        }
    }
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    public ColorBlock colors { get => _colors; set { _colors = value; ApplyState(true); } }

    /// <summary>The graphic the transition tints; the first graphic on the node unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!_targetResolved && _node != null) { _targetGraphic = GetComponent<Graphic>(); _targetResolved = true; }
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic != null && _targetGraphic != value) _targetGraphic.crossFadeColor = Color.white;
            _targetGraphic = value; _targetResolved = true;
            ApplyState(true);
        }
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (value) { _aliveFrame = Time.frameCount; _usableSince = Time.unscaledTime; }
            ApplyState(false);
        }
    }

    // The frame this control was last enabled or switched interactable.
    private int _aliveFrame = -1;
    // Real time it last became usable, canvas groups included (noticed in Update).
    private float _usableSince;
    private bool _wasUsable;

    /// <summary>
    /// Seconds of real time after it becomes usable during which presses are refused: for a control that appears
    /// where the player was just tapping fast at something else (a result's buttons after a battle's mashing).
    /// </summary>
    public float pressGuard { get; set; }

    /// <summary>
    /// Whether a press arriving now may start a click: not while it is dead, nor in the very frame it came alive,
    /// when the press was meant for whatever was shown before (a click that opened it, a second tap of a mash).
    /// </summary>
    internal bool AcceptsPressNow()
    {
        NoteUsable();
        return _wasUsable && _aliveFrame != Time.frameCount && (pressGuard <= 0f || Time.unscaledTime - _usableSince >= pressGuard);
    }

    private void NoteUsable()
    {
        bool usable = IsInteractable();
        if (usable && !_wasUsable) _usableSince = Time.unscaledTime;
        _wasUsable = usable;
    }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    public SelectionState currentSelectionState { get; private set; }

    /// <summary>Interactable and not inside a canvas group that switched interaction off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var n = _node; n != null; n = n.parent)
        {
            var comps = n._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    private SelectionState Evaluate()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (isPointerDown) return SelectionState.Pressed;
        if (isPointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    private void ApplyState(bool instant)
    {
        var s = Evaluate();
        if (s == currentSelectionState && !instant) return;
        currentSelectionState = s;
        if (_transition != Transition.ColorTint) return;
        var cb = _colors;
        var c = s switch
        {
            SelectionState.Highlighted => cb.highlightedColor,
            SelectionState.Pressed => cb.pressedColor,
            SelectionState.Disabled => cb.disabledColor,
            _ => cb.normalColor,
        } * cb.colorMultiplier;
        var g = targetGraphic;
        if (g == null) return;
        if (instant || cb.fadeDuration <= 0f)
        {
            g.crossFadeColor = c;
            _tintFrom = _tintTo = c; _tintDuration = 0;
        }
        else
        {
            _tintFrom = g.crossFadeColor; _tintTo = c; _tintTime = 0; _tintDuration = cb.fadeDuration;
        }
    }

    protected internal override void OnEnable()
    {
        _aliveFrame = Time.frameCount;
        _usableSince = Time.unscaledTime;
        _wasUsable = IsInteractable();
        currentSelectionState = Evaluate();
        ApplyState(true);
    }

    protected internal override void OnDisable()
    {
        isPointerDown = isPointerInside = false;
        if (_targetGraphic != null) _targetGraphic.crossFadeColor = Color.white;
        _tintDuration = 0;
    }

    protected internal override void Update()
    {
        // Canvas groups change without telling anyone; notice it here.
        ApplyState(false);
        NoteUsable();
        if (_tintDuration > 0)
        {
            _tintTime += Time.unscaledDeltaTime;
            float t = Mathf.Clamp01(_tintTime / _tintDuration);
            var g = targetGraphic;
            if (g != null) g.crossFadeColor = Color.Lerp(_tintFrom, _tintTo, t);
            if (t >= 1f) _tintDuration = 0;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        isPointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        ApplyState(false);
    }
}

/// <summary>Raises <see cref="onClick"/> when tapped (pressed and released on it without dragging) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
