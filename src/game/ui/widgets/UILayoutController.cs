using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Switches a subtree's automatic layout off once it has been laid out, so later changes of single entries do
/// not lay out the whole list again every frame.
/// </summary>
public sealed class UILayoutController : MonoCached
{
    public LayoutElement[] _layoutElements = [];
    public LayoutGroup[] _layoutGroups = [];
    public ContentSizeFitter[] _contentSizeFitters = [];

    /// <summary>Collects the layout components of the object and its descendants.</summary>
    public void GetComponents()
    {
        _layoutElements = node.GetComponentsInChildren<LayoutElement>(includeInactive: true);
        _layoutGroups = node.GetComponentsInChildren<LayoutGroup>(includeInactive: true);
        _contentSizeFitters = node.GetComponentsInChildren<ContentSizeFitter>(includeInactive: true);
    }

    protected override void Awake()
    {
        // Built by code there is no editor to fill the lists; collect them unless the builder did.
        if (_layoutElements.Length == 0 && _layoutGroups.Length == 0 && _contentSizeFitters.Length == 0) GetComponents();
    }

    public void SetEnabled(bool enabled)
    {
        foreach (var f in _contentSizeFitters) if (f != null) f.enabled = enabled;
        foreach (var e in _layoutElements) if (e != null) e.enabled = enabled;
        for (int i = _layoutGroups.Length - 1; i >= 0; i--)
            if (_layoutGroups[i] != null) _layoutGroups[i].enabled = enabled;
    }

    /// <summary>At the end of this frame: lay everything out now, then switch the layout on or off.</summary>
    public void SetEnabledAfterOneFrame(bool enabled, Action? onComplete = null)
    {
        CoroutineUtility.WaitForEndOfFrame(() =>
        {
            if (isDestroyed) return;
            Canvas.ForceUpdateCanvases();
            SetEnabled(enabled);
            onComplete?.Invoke();
        });
    }
}
