using Engine;

namespace Korvel.Framework;

/// <summary>Creates popups under the common popup root.</summary>
public static class UIPopupHelper
{
    static Node? s_popupRoot;

    static UIPopupHelper()
    {
        EngineRuntime.onReset += static () => s_popupRoot = null;
    }

    /// <summary>The node popups are created under; empty until set or found.</summary>
    public static Node? popupRoot
    {
        get => s_popupRoot is { isDestroying: false } ? s_popupRoot : null;
        set => s_popupRoot = value;
    }

    /// <summary>
    /// Copies <paramref name="template"/> under the popup root (the first screen canvas when none is set), on top
    /// of its siblings, and wakes it there. None when the template builds nothing or has no <typeparamref name="T"/>.
    /// </summary>
    public static T? Create<T>(Template template) where T : class
    {
        var root = EnsurePopupRoot();
        var node = template.Instantiate(root);
        if (node == null) return null;
        node.SetAsLastSibling();
        var component = node.GetComponent<T>();
        if (component == null || node.GetComponent<UIPopupBehaviour>() == null)
        {
            Node.DestroyImmediate(node);
            return null;
        }
        Game.UIPopupSfx.Ensure(node);
        node.SetActive(true);
        return component;
    }

    public static UIPopupBehaviour? Create(Template template) => Create<UIPopupBehaviour>(template);

    public static UIPopupConfirm? CreateConfirm(Template template, string header, string content, Action<bool>? onConfirm)
    {
        var popup = Create<UIPopupConfirm>(template);
        if (popup == null) return null;
        if (popup._txtHeader != null) popup._txtHeader.text = header;
        if (popup._txtContent != null) popup._txtContent.text = content;
        popup._onConfirm = onConfirm;
        return popup;
    }

    public static UIPopupMessage? CreateMessage(Template template, string msg)
    {
        var popup = Create<UIPopupMessage>(template);
        popup?.Construct(msg);
        return popup;
    }

    /// <summary>The popup root, found again (the first screen canvas) when it is empty.</summary>
    public static Node? EnsurePopupRoot() => popupRoot ??= FindScreenCanvas();

    /// <summary>The first root canvas of the loaded scenes, the survivors' last.</summary>
    static Node? FindScreenCanvas()
    {
        foreach (var root in Engine.Scenes.AllRoots())
        {
            if (root.isDestroying) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas != null) return root;
        }
        return Objects.FindObjectOfType<Canvas>()?.node;
    }
}

/// <summary>Makes its own node the popup root when it is created; the last one created wins.</summary>
public sealed class UIPopupRootSetter : MonoCached
{
    protected override void Awake() => UIPopupHelper.popupRoot = node;
}

/// <summary>A yes/no popup whose callback gets the answer once the popup is gone.</summary>
public class UIPopupConfirm : UIPopupBehaviour
{
    public Label? _txtHeader;
    public Label? _txtContent;
    public Button? _btnYes;
    public Button? _btnNo;
    public Action<bool>? _onConfirm;
    bool _confirmed;

    protected override void OnCreate()
    {
        base.OnCreate();
        _btnNo?.onClick.AddListener(BtnNo_OnClick);
        _btnYes?.onClick.AddListener(BtnYes_OnClick);
        onClosed.AddListener(() => _onConfirm?.Invoke(_confirmed));
    }

    void BtnNo_OnClick() => ForceClose();

    void BtnYes_OnClick()
    {
        // A tap while an animation runs is not an answer.
        if (!isClosable) return;
        _confirmed = true;
        ForceClose();
    }
}

/// <summary>A popup that shows one message.</summary>
public class UIPopupMessage : UIPopupBehaviour
{
    public Label? _txtContent;

    public void Construct(string msg)
    {
        if (_txtContent != null) _txtContent.text = msg;
    }
}
