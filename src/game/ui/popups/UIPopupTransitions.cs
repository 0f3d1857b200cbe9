using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Korvel.Framework;

/// <summary>One part of a popup's opening, placed beside the popup; closing plays it in reverse.</summary>
public abstract class UIPopupTransition : MonoCached
{
    /// <summary>The tween of this part of the opening, or none.</summary>
    public abstract Tween? ConstructTransition(UIPopupBehaviour popup);
}

/// <summary>The dimmed screen behind a popup; a tap on it answers the popup's close.</summary>
public sealed class UIPopupTransitionBackground : UIPopupTransition
{
    public bool _closeOnClick = true;
    public Color _color = new(0, 0, 0, 0.6f);
    public float _durationRatio = 0.5f;
    UIPopupBehaviour? _popup;
    Node? _objBG;

    /// <summary>The spawned background, while it lives.</summary>
    public Node? background => _objBG;

    public override Tween? ConstructTransition(UIPopupBehaviour popup)
    {
        _popup = popup;
        popup.onClosed.AddListener(DestroyBackground);

        var popupNode = popup.node;
        _objBG = new Node("BG", popupNode.parent);
        var rt = _objBG.AddComponent<RectTransform>();
        _objBG.SetSiblingIndex(popupNode.siblingIndex);
        // Exactly the reference screen, wherever the popup's parent sits: anything larger spills into the
        // letterbox bars of a window of another shape and leaves them in two tones.
        var parentCentre = popupNode.parent?.rectTransform is { } prt ? prt.worldRect.center : Canvas.referenceResolution / 2f;
        rt.anchoredPosition = Canvas.referenceResolution / 2f - parentCentre;
        rt.sizeDelta = Canvas.referenceResolution;
        var image = _objBG.AddComponent<Image>();
        var button = _objBG.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(Background_OnClick);

        image.color = _color;
        // Applied at once, so the first frame shows no dimming yet.
        return image.TweenAlpha(_color.a, popup.openDuration * _durationRatio).From(0f).SetEase(Ease.Linear);
    }

    void Background_OnClick()
    {
        if (_closeOnClick && _popup != null && _popup.allowClose) _popup.Close();
    }

    void DestroyBackground()
    {
        if (_objBG != null && !_objBG.isDestroying) Node.Destroy(_objBG);
        _objBG = null;
    }
}

/// <summary>Fades the whole popup in.</summary>
public sealed class UIPopupTransitionFade : UIPopupTransition
{
    public float _durationRatio = 1f;

    public override Tween? ConstructTransition(UIPopupBehaviour popup) =>
        popup.canvasGroup.TweenAlpha(1f, popup.openDuration * _durationRatio).From(0f);
}

/// <summary>Slides a rectangle from one anchored position to another.</summary>
public sealed class UIPopupTransitionMove : UIPopupTransition
{
    public RectTransform? _target;
    public Vector2 _startPos;
    public Vector2 _endPos;
    public Ease _ease = Ease.OutBack;
    public float _durationRatio = 1f;

    public override Tween? ConstructTransition(UIPopupBehaviour popup)
    {
        var target = _target ?? rectTransform;
        if (target == null) return null;
        target.anchoredPosition = _startPos;
        return target.TweenAnchoredPosition(_endPos, popup.openDuration * _durationRatio, snapping: false).SetEase(_ease);
    }
}

/// <summary>Grows a node from a small scale to its full size (x and y; z stays).</summary>
public sealed class UIPopupTransitionScale : UIPopupTransition
{
    public Node? _target;
    /// <summary>A descendant to grow, found by name when the popup opens (builders add it after the transition).</summary>
    public string? targetName;
    public float _startScale = 0.3f;
    public Ease _ease = Ease.OutBack;
    public float _scaleDurationRatio = 1f;

    public override Tween? ConstructTransition(UIPopupBehaviour popup)
    {
        var target = _target ?? (targetName != null ? popup.node.FindDeep(targetName) : null) ?? popup.node;
        var s = target.localScale;
        float rest = PopupFit.Track(target);
        target.localScale = new Vector3(_startScale * rest, _startScale * rest, s.Z);
        return target.TweenScale(new Vector3(rest, rest, 1), popup.openDuration * _scaleDurationRatio).SetEase(_ease);
    }
}
