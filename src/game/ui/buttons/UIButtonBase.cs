using Engine;
using Game;

namespace Korvel.Framework;

/// <summary>Binds a button's click to <see cref="Button_OnClick"/>; subclasses override it and call the base first.</summary>
public abstract class UIButtonBase : MonoCached
{
    public Button? _button;

    /// <summary>The button on this object, else the first among its descendants.</summary>
    public Button? button => _button ??= GetComponent<Button>() ?? node.GetComponentInChildren<Button>(includeInactive: true);

    protected sealed override void Awake() => OnCreate();

    protected sealed override void OnDestroy()
    {
        if (_button != null) _button.onClick.RemoveListener(Button_OnClick);
        OnDestroyed();
    }

    /// <summary>The creation hook; subclasses extend it and call the base first.</summary>
    protected virtual void OnCreate() => button?.onClick.AddListener(Button_OnClick);

    protected virtual void OnDestroyed() { }

    public virtual void Button_OnClick() { }
}

/// <summary>Loads the scene with a build index through the scene loader.</summary>
public sealed class UIButtonLoadScene : UIButtonBase
{
    public int _sceneIndex;

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        UIHooks.loadScene(_sceneIndex);
    }
}

/// <summary>Reloads the current scene through the scene loader.</summary>
public sealed class UIButtonReloadScene : UIButtonBase
{
    public override void Button_OnClick()
    {
        base.Button_OnClick();
        UIHooks.reloadScene();
    }
}

/// <summary>Opens an address through the engine's opener, which only takes http, https and store addresses.</summary>
public sealed class UIButtonOpenURL : UIButtonBase
{
    public string _strURL = "";

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        Application.OpenURL(_strURL);
    }
}

/// <summary>Creates its popup when clicked.</summary>
public class UIButtonOpenPopup : UIButtonBase
{
    public Template? _popup;

    /// <summary>Raised with every popup this button creates.</summary>
    public event Action<UIPopupBehaviour>? eventSpawnPopup;

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        SpawnPopup();
    }

    public UIPopupBehaviour? SpawnPopup()
    {
        if (_popup == null) return null;
        var popup = UIPopupHelper.Create(_popup);
        if (popup == null) return null;
        eventSpawnPopup?.Invoke(popup);
        HandleSpawnPopup(popup);
        return popup;
    }

    protected virtual void HandleSpawnPopup(UIPopupBehaviour popup) { }
}

/// <summary>Finds the rich text label it decorates.</summary>
public abstract class UITextBase : MonoCached
{
    public Label? _text;

    public Label? text => _text ??= GetComponent<Label>();

    protected sealed override void Awake() => OnCreate();

    protected sealed override void OnDestroy() => OnDestroyed();

    protected virtual void OnCreate() => _ = text;

    protected virtual void OnDestroyed() { }
}

/// <summary>Removes (or only hides) its object a while after each enabling, on real time.</summary>
public sealed class AutoDestructObject : MonoCached
{
    public float _delay;
    public bool _deactiveOnly;
    Engine.Tweening.TimerTween? _tween;

    /// <summary>Raised after the object has been removed or deactivated.</summary>
    public event Action? eventDestruct;

    protected override void OnEnable()
    {
        Cancel();
        _tween = Engine.Tweening.Tweens.DelayedCall(_delay, Fire, unscaled: true);
    }

    protected override void OnDisable() => Cancel();

    protected override void OnDestroy() => Cancel();

    void Cancel()
    {
        _tween?.Kill();
        _tween = null;
    }

    void Fire()
    {
        _tween = null;
        if (_deactiveOnly) node.SetActive(false);
        else Node.Destroy(node);
        eventDestruct?.Invoke();
    }
}
