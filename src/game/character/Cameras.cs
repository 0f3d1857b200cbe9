using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// An orthographic view onto a world node: the camera's position (its node's position) shows at the centre of
/// <see cref="screen"/>, and <see cref="orthographicSize"/> world units fill half the screen's height. Each
/// late update it places <see cref="view"/> (the world's root, a child of the screen) to match.
/// </summary>
public sealed class OrthographicCamera : Component
{
    public float orthographicSize = Canvas.ReferenceHeight / 2f;
    /// <summary>Width over height of what the camera shows.</summary>
    public float aspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;
    public Node? view;
    public RectTransform? screen;

    public Vector3 position
    {
        get => node.localPosition;
        set => node.localPosition = value;
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Places the world root for the camera's current position and size.</summary>
    public void Apply()
    {
        if (view is null || orthographicSize <= 0f)
            return;
        float screenHeight = screen?.rect.height ?? Canvas.ReferenceHeight;
        float scale = screenHeight / (2f * orthographicSize);
        Vector3 p = position;
        view.localScale = new Vector3(scale, scale, 1f);
        view.localPosition = new Vector3(-p.X * scale, -p.Y * scale, view.localPosition.Z);
    }
}

/// <summary>Moves and zooms a camera so a box of the world shows inside a part of the screen.</summary>
public sealed class CameraFitRectTransform : Component
{
    public OrthographicCamera? _camera;
    public float _duration = 0.35f;
    public Ease _ease = Ease.OutCubic;

    Sequence? _sequence;

    /// <summary>
    /// Frames <paramref name="bounds"/> inside <paramref name="targetRect"/>, a part of
    /// <paramref name="canvasRect"/> (the whole screen); <paramref name="fitPivot"/> picks the box point kept at
    /// the target's matching point ((0.5, 0.5): centre on centre).
    /// </summary>
    public void Fit(RectTransform canvasRect, RectTransform targetRect, Bounds bounds, Vector2 fitPivot)
    {
        ArgumentNullException.ThrowIfNull(canvasRect);
        ArgumentNullException.ThrowIfNull(targetRect);
        OrthographicCamera? camera = _camera;
        if (camera is null || !(camera.aspect > 0f))
            return;
        float s0 = camera.orthographicSize;
        // Sizes from world corners are negative under a mirrored scale; the area is the same.
        (Vector2 c, Vector2 cc) = SizeAndCentre(canvasRect);
        (Vector2 t, Vector2 tc) = SizeAndCentre(targetRect);
        if (c.X <= 0f || c.Y <= 0f || t.X <= 0f || t.Y <= 0f)
            return;

        float visibleWidth = c.X / t.X * bounds.size.X;
        float size = visibleWidth / (2f * camera.aspect);
        float neededHeight = c.Y / t.Y * bounds.size.Y;
        if (2f * size < neededHeight)
            size = neededHeight / 2f;
        if (!(size > 0f))
            return;

        var wh = new Vector2(2f * size * camera.aspect, 2f * size);
        Vector2 p = fitPivot - new Vector2(0.5f, 0.5f);
        Vector2 pos = bounds.center - (tc - cc) / c * wh + p * bounds.size - p * (t.Y / c.Y) * wh;

        _sequence?.Kill();
        Vector3 start = camera.position;
        var to = new Vector3(pos, start.Z);
        float target = size;
        _sequence = Tweens.Sequence()
            .Append(Tweens.To(() => camera.position, v => camera.position = v, to, _duration).SetEase(_ease))
            .Join(Tweens.To(() => camera.orthographicSize, v => camera.orthographicSize = v, target, _duration).SetEase(_ease))
            .KillWith(this);
        camera.orthographicSize = s0;
    }

    static (Vector2 size, Vector2 centre) SizeAndCentre(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var bl = new Vector2(corners[0].X, corners[0].Y);
        var tr = new Vector2(corners[2].X, corners[2].Y);
        return (Vector2.Abs(tr - bl), (bl + tr) / 2f);
    }

    protected override void OnDestroy() => _sequence?.Kill();
}

/// <summary>The game scene's two cameras: the world camera and the one the interface is drawn with.</summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    public OrthographicCamera? _cameraMain;
    public OrthographicCamera? _cameraGUI;

    protected override bool _dontDestroyOnLoad => false;

    public static OrthographicCamera? cameraMain => hasInstance ? instance!._cameraMain : null;
    public static OrthographicCamera? cameraGUI => hasInstance ? instance!._cameraGUI : null;
}
