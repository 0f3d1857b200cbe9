using System.Numerics;
using Engine;
using Engine.Skeleton;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The roll as the player sees it: the machine turns and drops a capsule, the screen dims, the capsule flies to
/// the middle growing and opens, and only then is the prize paid. One sequence is built on first use and
/// restarted for every roll; the capsule's kind picks the skin of both machine and capsule.
/// </summary>
public sealed class GachaMachineAnimation : MonoCached
{
    public SkeletonGraphic? _machine;
    public SkeletonGraphic? _ball;
    public Image? _imgOverlay;
    public string _machineIdle = "idle";
    public string _machineRoll = "roll";
    public string _machineFinish = "finish";
    public string _ballIdle = "idle";
    public string _ballOpen = "open";
    public float _ballZoomDelay = 0.1f;
    public float _ballZoomDuration = 0.6f;
    public float _ballZoomValue = 2f;
    public Vector2 _ballZoomPos;
    public Ease _ballZoomEase = Ease.OutBack;
    public float _overlayFadeDuration = 0.25f;
    public float _overlayAlpha = 0.75f;
    /// <summary>
    /// Indexed by the number GachaMachine gets from GachaMachineReward.BallIndex, so the order here
    /// must match that numbering.
    /// </summary>
    public List<string> _ballSkins = new();
    public AudioConfig? _sfxBallOpen;

    Sequence? _sequence;
    Action? _onComplete;
    bool _hasBallStart;
    Vector2 _ballStartPos;
    float _ballStartRotation;
    Vector3 _ballStartScale;
    bool _stale;

    public Sequence? sequence => _sequence;
    /// <summary>The skin the last roll used.</summary>
    public string? skin { get; private set; }

    protected override void Awake()
    {
        RememberBallStart();
        _ball?.node.SetActive(false);
    }

    protected override void OnDestroy() => _sequence?.Kill();

    /// <summary>
    /// Runs from both Awake and Build, whichever comes first. The flag keeps the first pose, since
    /// a later read could pick up the zoomed capsule.
    /// </summary>
    void RememberBallStart()
    {
        if (_hasBallStart || _ball?.rectTransform is not { } rt) return;
        _hasBallStart = true;
        _ballStartPos = rt.anchoredPosition;
        _ballStartRotation = _ball.node.localRotation;
        _ballStartScale = _ball.node.localScale;
    }

    /// <summary>
    /// Moves the capsule's drop point and the place it opens (the window switched arrangement). A roll under way
    /// finishes where it began; the next one is built anew.
    /// </summary>
    public void Place(Vector2 ballStart, Vector3 ballStartScale, Vector2 zoomPos)
    {
        RememberBallStart();
        _ballStartPos = ballStart;
        _ballStartScale = ballStartScale;
        _ballZoomPos = zoomPos;
        if (_sequence?.IsPlaying() == true)
        {
            _stale = true;
            return;
        }
        _sequence?.Kill();
        _sequence = null;
        if (_ball?.rectTransform is not { } rt) return;
        // An opened capsule stays behind the prizes in the middle; a waiting one sits in the machine's chute.
        if (_ball.node.activeInHierarchy) rt.anchoredPosition = zoomPos;
        else
        {
            rt.anchoredPosition = ballStart;
            _ball.node.localScale = ballStartScale;
        }
    }

    /// <summary>
    /// Seconds the animation takes at the graphic's speed: 2 s at timeScale 2 gives 1 s. A missing
    /// graphic or animation gives 0, so its step takes no time; a timeScale of 0 or less returns
    /// the unscaled duration and avoids the division.
    /// </summary>
    static float Length(SkeletonGraphic? graphic, string name)
    {
        float speed = graphic?.timeScale ?? 1f;
        float d = graphic?.skeletonData?.FindAnimation(name)?.duration ?? 0f;
        return speed > 0f ? d / speed : d;
    }

    public void Play(int ballIndex, Action? onComplete)
    {
        _onComplete = onComplete;
        if (_ballSkins.Count > 0)
        {
            skin = _ballSkins[Math.Clamp(ballIndex, 0, _ballSkins.Count - 1)];
            SetSkin(_machine, skin);
            SetSkin(_ball, skin);
        }
        if (_stale)
        {
            _stale = false;
            _sequence?.Kill();
            _sequence = null;
        }
        _sequence ??= Build();
        _sequence.Restart();
    }

    static void SetSkin(SkeletonGraphic? graphic, string name)
    {
        if (graphic?.skeleton is not { } skeleton) return;
        if (!skeleton.SetSkin(name)) Log.Warning($"[gacha] \"{skeleton.data.name}\" has no skin \"{name}\"");
        // Changing the skin alone can leave slots showing attachments of the previous one.
        skeleton.SetSlotsToSetupPose();
    }

    Sequence Build()
    {
        RememberBallStart();
        // Without auto-kill off, the finished sequence could not be restarted for the next roll.
        var seq = Tweens.Sequence().SetAutoKill(false).SetUnscaled(true).KillWith(this);
        seq.Pause();
        // The reset is a step of the sequence, so each restart undoes the previous roll's zoom and
        // dimming.
        seq.AppendCallback(() =>
        {
            _machine?.state?.SetAnimation(0, _machineRoll, false);
            if (_ball != null)
            {
                _ball.node.SetActive(false);
                if (_ball.rectTransform is { } rt) rt.anchoredPosition = _ballStartPos;
                _ball.node.localRotation = _ballStartRotation;
                _ball.node.localScale = _ballStartScale;
            }
            if (_imgOverlay != null)
            {
                _imgOverlay.node.SetActive(true);
                _imgOverlay.color = _imgOverlay.color.WithAlpha(0f);
            }
        });
        seq.AppendInterval(Length(_machine, _machineRoll));
        seq.AppendCallback(() => _machine?.state?.SetAnimation(0, _machineFinish, false));
        seq.AppendInterval(Length(_machine, _machineFinish) + _ballZoomDelay);
        seq.AppendCallback(() =>
        {
            if (_ball == null) return;
            _ball.node.SetActive(true);
            _ball.state?.SetAnimation(0, _ballIdle, true);
        });
        if (_imgOverlay != null) seq.Append(_imgOverlay.TweenAlpha(_overlayAlpha, _overlayFadeDuration));
        seq.AppendCallback(() =>
        {
            _machine?.state?.SetAnimation(0, _machineIdle, true);
            _ball?.state?.SetAnimation(0, _ballOpen, false);
        });
        if (_ball?.rectTransform is { } ballRt)
        {
            seq.Join(ballRt.TweenAnchoredPosition(_ballZoomPos, _ballZoomDuration).SetEase(_ballZoomEase));
            seq.Join(_ball.node.TweenRotation(0f, _ballZoomDuration).SetEase(_ballZoomEase));
            seq.Join(_ball.node.TweenScale(_ballZoomValue, _ballZoomDuration).SetEase(_ballZoomEase));
        }
        else seq.AppendInterval(_ballZoomDuration);
        seq.AppendCallback(() =>
        {
            var done = _onComplete;
            // Cleared before the call, so the callback runs once and a Play made from inside it
            // keeps its own.
            _onComplete = null;
            done?.Invoke();
            AudioManager.Play(_sfxBallOpen, false);
        });
        return seq;
    }
}
