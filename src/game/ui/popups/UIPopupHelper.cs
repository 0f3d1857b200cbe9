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
        popup.header.text = header;
        popup.content.text = content;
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
