using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Effects;

/// <summary>A sparkle wherever the player puts a finger down; none in a photograph.</summary>
public sealed class VFXTouch : VFXBase
{
    /// <summary>The rectangle the sparkles are placed in (the screen's own layer by default).</summary>
    public RectTransform? _canvas;
    bool _wasHeld;

    protected override void Awake() => StaticBus<EventPhotographCapture>.Subscribe(EventPhotographCapture_Handle);

    protected override void OnDestroy()
    {
        StaticBus<EventPhotographCapture>.Unsubscribe(EventPhotographCapture_Handle);
        base.OnDestroy();
    }

    protected override void OnEnable() => _wasHeld = Input.mouseHeld;

    protected override void Update()
    {
        bool held = Input.mouseHeld;
        if (held && !_wasHeld) Spawn(Input.mousePosition);
        _wasHeld = held;
    }

    /// <summary>Places a sparkle at a point of the screen (reference space, the pointer's coordinates).</summary>
    public Node? Spawn(Vector2 screenPoint)
    {
        var canvas = _canvas ?? cachedTransform;
        if (canvas == null) return null;
        Vector2 local = canvas.node.InverseTransformPoint(screenPoint);
        var sparkle = GetPoolObject();
        if (sparkle == null) return null;
        if (sparkle.parent != canvas.node) sparkle.SetParent(canvas.node);
        sparkle.SetAsLastSibling();
        sparkle.localScale = Vector3.One;
        sparkle.localPosition = new Vector3(local.X, local.Y, 0);
        return sparkle;
    }

    void EventPhotographCapture_Handle(EventPhotographCapture _) => HideAll();
}
