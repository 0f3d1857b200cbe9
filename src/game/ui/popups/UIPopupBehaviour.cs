using Engine;
using Engine.Tweening;

namespace Korvel.Framework;

/// <summary>
/// A dialog on the global popup stack. It opens when its object wakes (templates build their root inactive so
/// the copy wakes once it sits under the popup root, with every component in place), only the topmost popup
/// takes input, and closing plays the open sequence backwards and then destroys the object.
/// </summary>
public class UIPopupBehaviour : MonoCached
{
    // The stack lives for the whole process; an engine reset (a new run, a test host) starts it empty.
    static readonly List<UIPopupBehaviour> s_popupStack = new();

    public float _openDuration = 0.2f;
    public float _closeDuration = 0.2f;
    public bool _allowClose = true;
    readonly UIEvent _onShow = new();
    readonly UIEvent _onClosed = new();
    readonly UIEvent _onClose = new();
    Sequence? _sequence;
    CanvasGroup? _canvasGroup;
    bool _opened;
    bool _usesTransitions;
    bool _closing;

    static UIPopupBehaviour()
    {
        EngineRuntime.onReset += static () => s_popupStack.Clear();
    }

    public float openDuration => _openDuration;
    public float closeDuration => _closeDuration;
    public bool allowClose { get => _allowClose; set => _allowClose = value; }
    public CanvasGroup canvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    /// <summary>Raised when the opening animation has finished.</summary>
    public UIEvent onShow => _onShow;
    /// <summary>Raised when the popup has been destroyed.</summary>
    public UIEvent onClosed => _onClosed;
    /// <summary>Raised when closing starts.</summary>
    public UIEvent onClose => _onClose;

    public static int popupCount => s_popupStack.Count;
    /// <summary>The popup that takes input, or none.</summary>
    public static UIPopupBehaviour? top => s_popupStack.Count > 0 ? s_popupStack[^1] : null;
    /// <summary>The open sequence (tests and screens that wait on it).</summary>
    public Sequence? sequence => _sequence;
    /// <summary>A close asked for now would be accepted: opened, no animation running, not closing yet.</summary>
    public bool isClosable => !_closing && _sequence != null && _sequence.IsActive() && !_sequence.IsPlaying();
    /// <summary>On the stack and not yet destroyed.</summary>
    public bool isOnStack => s_popupStack.Contains(this);

    protected sealed override void Awake() => OnCreate();

    protected sealed override void OnDestroy() => OnDestroyed();

    /// <summary>The creation hook: opens the popup. Subclasses extend it and call the base first.</summary>
    protected virtual void OnCreate()
    {
        if (_opened) return;
        _opened = true;
        canvasGroup.interactable = false;
        Activate();
        BuildSequence();
    }

    /// <summary>The destruction hook (also on a scene change): leaves the stack, wakes the popup below.</summary>
    protected virtual void OnDestroyed()
    {
        SetEnabled(false);
        int index = s_popupStack.LastIndexOf(this);
        if (index >= 0)
        {
            bool wasTop = index == s_popupStack.Count - 1;
            s_popupStack.RemoveAt(index);
            // Only the top takes input; a popup leaving from below must not wake one that is closing above it.
            if (wasTop && s_popupStack.Count > 0) s_popupStack[^1].SetEnabled(true);
        }
        _sequence?.Kill();
        _sequence = null;
        _onClosed.Invoke();
    }

    void Activate()
    {
        SetEnabled(true);
        if (s_popupStack.Count > 0) s_popupStack[^1].SetEnabled(false);
        s_popupStack.Add(this);
    }

    void BuildSequence()
    {
        _sequence = Tweens.Sequence().SetAutoKill(false).SetUnscaled(true)
            .OnComplete(() =>
            {
                SetEnabled(true);
                _onShow.Invoke();
            })
            .OnRewind(() => { if (!node.isDestroying) Node.Destroy(node); });

        var transitions = node.GetComponents<UIPopupTransition>();
        if (transitions.Length > 0 && _openDuration > 0 && _closeDuration > 0)
        {
            _usesTransitions = true;
            foreach (var transition in transitions)
            {
                var tween = transition.ConstructTransition(this);
                if (tween != null) _sequence.Insert(0, tween);
            }
            return;
        }
        _sequence.AppendInterval(1f);
        if (_openDuration <= 0) _sequence.Complete();
        else
        {
            _sequence.timeScale = 1f / _openDuration;
            _sequence.PlayForward();
        }
    }

    protected override void Update()
    {
        if (_allowClose && Input.backPressed && canvasGroup.interactable) HandleClose();
    }

    /// <summary>Closes when <see cref="allowClose"/> is set.</summary>
    public void Close()
    {
        if (_allowClose) HandleClose();
    }

    /// <summary>Closes whatever <see cref="allowClose"/> says.</summary>
    public void ForceClose() => HandleClose();

    /// <summary>Component enabled state and the group's interactable flag together.</summary>
    public void SetEnabled(bool value)
    {
        if (isDestroyed) return;
        enabled = value;
        if (_canvasGroup != null && !_canvasGroup.isDestroyed) _canvasGroup.interactable = value;
    }

    /// <summary>Starts closing unless an animation (opening or closing) is still running.</summary>
    protected void HandleClose()
    {
        if (!isClosable) return;
        var seq = _sequence!;
        _closing = true;
        SetEnabled(false);
        _onClose.Invoke();
        if (_usesTransitions)
        {
            seq.timeScale = _openDuration / _closeDuration;
            seq.PlayBackwards();
        }
        else if (_closeDuration <= 0) seq.Rewind();
        else
        {
            // The stand-in interval is one second long whatever the opening took, so it runs at 1/close.
            seq.timeScale = 1f / _closeDuration;
            seq.PlayBackwards();
        }
    }
}
