using System.Collections;
using Engine;
using Engine.Skeleton;

namespace Game;

/// <summary>The character's looping idle and its one-shot poses, each pose handing back to the idle when it ends.</summary>
public sealed class CharacterAnimation : Component
{
    /// <summary>The track every animation of the character plays on.</summary>
    public const int s_layerAll = 0;

    // Authored: animation names in the rig data.
    public string _animIdle = "";
    public List<string> _animPose = new();

    SkeletonGraphic? _animation;
    Coroutine? _animCoroutine;

    /// <summary>The pose playing now, or none while the idle plays.</summary>
    public string? currentPose { get; private set; }

    public bool isPosing => _animCoroutine is { isRunning: true };

    SkeletonGraphic? graphic => _animation ??= node.GetComponentInChildren<SkeletonGraphic>(true);

    protected override void Awake() => _animation = node.GetComponentInChildren<SkeletonGraphic>(true);

    public void PlayIdle()
    {
        StopPose();
        SetIdle();
    }

    /// <summary>Plays one of the poses, chosen at random; with no poses authored the idle keeps playing.</summary>
    public void PlayPose()
    {
        StopPose();
        if (_animPose.Count == 0)
        {
            SetIdle();
            return;
        }
        string pose = _animPose[Rng.Range(0, _animPose.Count)];
        _animCoroutine = StartCoroutine(PoseRoutine(pose));
    }

    IEnumerator PoseRoutine(string pose)
    {
        AnimationState? state = graphic?.state;
        Animation? animation = state?.FindAnimation(pose);
        if (state is null || animation is null)
        {
            Log.Error($"[character] the rig has no pose \"{pose}\"");
            _animCoroutine = null;
            SetIdle();
            yield break;
        }
        currentPose = pose;
        state.SetAnimation(s_layerAll, animation, false);
        yield return new WaitForSeconds(animation.duration);
        currentPose = null;
        SetIdle();
        _animCoroutine = null;
    }

    void SetIdle()
    {
        currentPose = null;
        if (graphic?.state is { } state && !string.IsNullOrEmpty(_animIdle))
            state.SetAnimation(s_layerAll, _animIdle, true);
    }

    void StopPose()
    {
        if (_animCoroutine is not null)
        {
            StopCoroutine(_animCoroutine);
            _animCoroutine = null;
        }
        currentPose = null;
    }

    protected override void OnDestroy() => StopPose();
}
