using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shortcuts that tween a node's or a UI element's properties. Each tween has the node or component as its
/// target (for <see cref="Tweens.KillByTarget"/>) and dies with it when it is destroyed.
/// </summary>
public static class NodeTweens
{
    // ----- any tween -----

    /// <summary>Kills the tween when <paramref name="node"/> is destroyed (checked every frame, and a step of a
    /// sequence whose node is gone is skipped).</summary>
    public static T KillWith<T>(this T tween, Node node) where T : Tween
    {
        tween._boundNode = node;
        return tween;
    }

    /// <summary>Kills the tween when <paramref name="component"/> (or its node) is destroyed.</summary>
    public static T KillWith<T>(this T tween, Component component) where T : Tween
    {
        tween._boundNode = component;
        return tween;
    }

    static T Bind<T>(T tween, object owner) where T : Tween
    {
        tween.target = owner;
        tween._boundNode = owner;
        return tween;
    }

    // ----- Node -----

    /// <summary>Moves the node's world position.</summary>
    public static Tweener<Vector3> TweenPosition(this Node node, Vector3 to, float duration, bool snapping = false) =>
        Bind(Tweens.To(() => node.position, v => node.position = v, to, duration).SetSnapping(snapping), node);

    public static Tweener<Vector3> TweenLocalPosition(this Node node, Vector3 to, float duration, bool snapping = false) =>
        Bind(Tweens.To(() => node.localPosition, v => node.localPosition = v, to, duration).SetSnapping(snapping), node);

    /// <summary>Moves only the local X; the other axes stay free for other tweens.</summary>
    public static Tweener<float> TweenLocalX(this Node node, float to, float duration) =>
        Bind(Tweens.To(() => node.localPosition.X, x => { var p = node.localPosition; p.X = x; node.localPosition = p; }, to, duration), node);

    /// <summary>Moves only the local Y; the other axes stay free for other tweens.</summary>
    public static Tweener<float> TweenLocalY(this Node node, float to, float duration) =>
        Bind(Tweens.To(() => node.localPosition.Y, y => { var p = node.localPosition; p.Y = y; node.localPosition = p; }, to, duration), node);

    /// <summary>Moves only the world Y.</summary>
    public static Tweener<float> TweenPositionY(this Node node, float to, float duration) =>
        Bind(Tweens.To(() => node.position.Y, y => { var p = node.position; p.Y = y; node.position = p; }, to, duration), node);

    public static Tweener<Vector3> TweenScale(this Node node, Vector3 to, float duration) =>
        Bind(Tweens.To(() => node.localScale, v => node.localScale = v, to, duration), node);

    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Node node, float to, float duration) =>
        TweenScale(node, new Vector3(to), duration);

    /// <summary>Turns the node's local Euler angles (degrees; z is drawn).</summary>
    public static RotationTweener TweenRotation(this Node node, Vector3 to, float duration, RotationMode mode = RotationMode.Shortest) =>
        Bind(Tweens.ToRotation(() => node.localEulerAngles, v => node.localEulerAngles = v, to, duration, mode), node);

    /// <summary>Turns the node about the screen's depth axis to <paramref name="degrees"/>.</summary>
    public static RotationTweener TweenRotation(this Node node, float degrees, float duration, RotationMode mode = RotationMode.Shortest)
    {
        var e = node.localEulerAngles;
        return TweenRotation(node, new Vector3(e.X, e.Y, degrees), duration, mode);
    }

    /// <summary>Moves the node's world position along a Bézier path.</summary>
    public static PathTweener TweenPath(this Node node, BezierPath path, float duration) =>
        Bind(Tweens.ToPath(() => node.position, v => node.position = v, path, duration), node);

    /// <summary>Moves the world position along one cubic Bézier segment from where the node stands when the
    /// tween begins to <paramref name="end"/>.</summary>
    public static PathTweener TweenPath(this Node node, Vector3 control1, Vector3 control2, Vector3 end, float duration, int resolution = 10) =>
        TweenPath(node, BezierPath.Cubic(control1, control2, end, null, resolution), duration);

    public static PathTweener TweenLocalPath(this Node node, BezierPath path, float duration) =>
        Bind(Tweens.ToPath(() => node.localPosition, v => node.localPosition = v, path, duration), node);

    /// <summary>Kills every tween on the node and on its components.</summary>
    public static int KillTweens(this Node node, bool complete = false) => Tweens.KillByTarget(node, complete);

    public static int KillTweens(this Component component, bool complete = false) => Tweens.KillByTarget(component, complete);

    // ----- RectTransform -----

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration, bool snapping = false) =>
        Bind(Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, to, duration).SetSnapping(snapping), rect);

    /// <summary>Anchored position with depth: x, y anchored and z of the local position.</summary>
    public static Tweener<Vector3> TweenAnchoredPosition3D(this RectTransform rect, Vector3 to, float duration, bool snapping = false) =>
        Bind(Tweens.To(() => GetAnchored3D(rect), v => SetAnchored3D(rect, v), to, duration).SetSnapping(snapping), rect);

    public static Tweener<float> TweenAnchoredX(this RectTransform rect, float to, float duration) =>
        Bind(Tweens.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), to, duration), rect);

    public static Tweener<float> TweenAnchoredY(this RectTransform rect, float to, float duration) =>
        Bind(Tweens.To(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y), to, duration), rect);

    /// <summary>Tweens the size relative to the anchors.</summary>
    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 to, float duration) =>
        Bind(Tweens.To(() => rect.sizeDelta, v => rect.sizeDelta = v, to, duration), rect);

    static Vector3 GetAnchored3D(RectTransform rect)
    {
        var a = rect.anchoredPosition;
        return new Vector3(a.X, a.Y, rect.node.localPosition.Z);
    }

    static void SetAnchored3D(RectTransform rect, Vector3 v)
    {
        rect.anchoredPosition = new Vector2(v.X, v.Y);
        var p = rect.node.localPosition;
        if (p.Z != v.Z) rect.node.localPosition = new Vector3(p.X, p.Y, v.Z);
    }

    // ----- Graphic and CanvasGroup -----

    public static Tweener<Color> TweenColor(this Graphic graphic, Color to, float duration) =>
        Bind(Tweens.To(() => graphic.color, c => graphic.color = c, to, duration), graphic);

    /// <summary>Fades the graphic's colour alpha, leaving its other channels alone.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float to, float duration) =>
        Bind(Tweens.ToAlpha(() => graphic.color, c => graphic.color = c, to, duration), graphic);

    /// <summary>Fades the group's alpha (which multiplies down its subtree).</summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Bind(Tweens.To(() => group.alpha, a => group.alpha = a, to, duration), group);
}
