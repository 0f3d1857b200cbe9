using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>The look and timing of one kind of reward burst: which icon flies, how it pops, dips and flies.</summary>
public sealed class ResourceSpreadConfig
{
    public Template? _prefab;
    public Template? _vfxEnd;
    public AudioConfig? _sfxStart;
    public AudioConfig? _sfxEnd;
    /// <summary>Range of the icons' starting tilt, degrees (first to second).</summary>
    public Vector2 _rotationStart = new(-35, 35);
    public Vector3 _controlStart = new(260, 260, 0);
    public Vector3 _controlEnd = new(160, -220, 0);
    public float _fadeInDuration = 0.2f;
    public float _fadeOutDuration = 0.3f;
    public float _sequenceDelay = 0.05f;
    public float _sequenceDuration = 0.45f;
    public float _backDuration = 0.12f;
    public float _backDistance = 26f;
    public float _scaleDuration = 0.28f;
    public Ease _scaleEase = Ease.OutBack;
    public float _flyDuration = 0.75f;
    public float _flyDelay = 0.12f;
    public AnimationCurve? _flyCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    /// <summary>Time from the burst's start until its first icon reaches the counter.</summary>
    public float reachEndDelay => _sequenceDelay + _scaleDuration + _backDuration + _flyDelay + _flyDuration;
}
