using System.Numerics;
using Engine;
using Engine.Tweening;
using Game;

namespace Korvel.Framework;

/// <summary>
/// Named fade clips of the scene transition: each clip moves the covering group's alpha over its own length,
/// and plays at a speed, so a clip can be stretched to any duration.
/// </summary>
public sealed class SceneTransitionAnimator : MonoCached
{
    public readonly Dictionary<string, (float from, float to, float length)> clips = new(StringComparer.Ordinal)
    {
        [SceneLoader.FadeInClip] = (0f, 1f, 1f),
        [SceneLoader.FadeOutClip] = (1f, 0f, 1f),
    };
    public CanvasGroup? _group;
    Tween? _tween;

    public string? playing { get; private set; }

    public float ClipLength(string clip) => clips.TryGetValue(clip, out var c) ? c.length : 0f;

    public void Play(string clip, float speed)
    {
        _tween?.Kill();
        _tween = null;
        playing = clip;
        if (_group == null || !clips.TryGetValue(clip, out var c)) return;
        float duration = speed > 0 ? c.length / speed : 0f;
        _group.alpha = c.from;
        if (duration <= 0) { _group.alpha = c.to; return; }
        _tween = _group.TweenAlpha(c.to, duration).SetStartValue(c.from).SetEase(Ease.Linear).SetUnscaled(true).KillWith(this);
    }

    protected override void OnDestroy() => _tween?.Kill();
}

/// <summary>
/// The fading transition between scenes: fade in over the old scene while the new one loads with its activation
/// held back, let it activate, then fade out over the new one. Timers run on real time, so a paused game still
/// changes scenes.
/// </summary>
public sealed class SceneLoader : MonoCached
{
    public const string FadeInClip = "FadeIn";
    public const string FadeOutClip = "FadeOut";

    public enum State
    {
        Idle = 0,
        FadeIn = 1,
        Loading = 2,
        FadeOut = 3,
    }

    public float _fadeInAnimSpeed = 1f;
    public float _fadeOutAnimSpeed = 1f;
    public int _sceneIndex;
    public SceneTransitionAnimator? _animator;
    AsyncOperation? _operation;
    readonly StateMachine<State> _stateMachine = new();
    TimerTween? _timer;
    bool _started;

    public State state => _stateMachine.CurrentState;
    public int sceneIndex => _sceneIndex;

    /// <summary>Sets each clip's speed so that it fills its duration from the factory, and enters <see cref="State.Idle"/>.</summary>
    public void Construct()
    {
        _animator ??= GetComponent<SceneTransitionAnimator>() ?? node.GetComponentInChildren<SceneTransitionAnimator>(includeInactive: true);
        if (_animator != null)
        {
            _fadeInAnimSpeed = Speed(_animator.ClipLength(FadeInClip), KFactory.sceneTransitionFadeInDuration);
            _fadeOutAnimSpeed = Speed(_animator.ClipLength(FadeOutClip), KFactory.sceneTransitionFadeOutDuration);
        }
        _stateMachine.AddState(State.Idle);
        _stateMachine.AddState(State.FadeIn, FadeIn_OnStart);
        _stateMachine.AddState(State.Loading, null, Loading_OnUpdate);
        _stateMachine.AddState(State.FadeOut, FadeOut_OnStart);
        _stateMachine.ChangeState(State.Idle);
    }

    static float Speed(float clipLength, float duration) => duration > 0 ? clipLength / duration : float.PositiveInfinity;

    protected override void Start()
    {
        // Hidden until the first load; a load asked for before the first frame is already under way.
        _started = true;
        if (state == State.Idle) node.SetActive(false);
    }

    protected override void Update() => _stateMachine.Update();

    protected override void OnDestroy() => StopTimer();

    /// <summary>Starts a transition to the scene with this build index; dropped unless idle.</summary>
    public void Load(int sceneIndex)
    {
        if (state != State.Idle) return;
        node.SetActive(true);
        _sceneIndex = sceneIndex;
        _stateMachine.ChangeState(State.FadeIn);
    }

    void FadeIn_OnStart()
    {
        _operation = Engine.Scenes.LoadSceneAsync(_sceneIndex);
        if (_operation != null) _operation.allowSceneActivation = false;
        _animator?.Play(FadeInClip, _fadeInAnimSpeed);
        StartTimer(KFactory.sceneTransitionFadeInDuration + KFactory.sceneTransitionLoadDuration, () =>
        {
            if (_operation != null) _operation.allowSceneActivation = true;
            _stateMachine.ChangeState(State.Loading);
        });
    }

    void Loading_OnUpdate()
    {
        // A load that could not start (no such scene) counts as done, so the cover does not stay forever.
        if (_operation == null || _operation.isDone) _stateMachine.ChangeState(State.FadeOut);
    }

    void FadeOut_OnStart()
    {
        _operation = null;
        _animator?.Play(FadeOutClip, _fadeOutAnimSpeed);
        StartTimer(KFactory.sceneTransitionFadeOutDuration, () =>
        {
            _stateMachine.ChangeState(State.Idle);
            if (_started) node.SetActive(false);
        });
    }

    void StartTimer(float seconds, Action then)
    {
        StopTimer();
        _timer = Tweens.DelayedCall(Math.Max(0f, seconds), () => { _timer = null; then(); }, unscaled: true);
    }

    void StopTimer()
    {
        _timer?.Kill();
        _timer = null;
    }
}

/// <summary>Reaches the one scene transition, creating it from the factory's template on first use.</summary>
public static class SceneLoaderHelper
{
    /// <summary>The template name the framework tuning gives for the scene transition.</summary>
    public const string TransitionTemplate = "ui/SceneTransition";

    static SceneLoader? _instance;

    static SceneLoaderHelper()
    {
        EngineRuntime.onReset += static () => _instance = null;
    }

    public static SceneLoader? instance => _instance is { isDestroyed: false } l ? l : null;

    public static void Load(int sceneIndex)
    {
        Ensure();
        instance?.Load(sceneIndex);
    }

    public static void Reload()
    {
        Ensure();
        if (Engine.Scenes.activeScene is { } active) instance?.Load(active.buildIndex);
    }

    /// <summary>Through the transition cover when the factories have one; straight to the engine when they have none.</summary>
    public static void LoadOrJump(int sceneIndex)
    {
        Load(sceneIndex);
        if (instance == null) Engine.Scenes.LoadSceneAsync(sceneIndex);
    }

    public static void ReloadOrJump()
    {
        Reload();
        if (instance == null && Engine.Scenes.activeScene is { } active) Engine.Scenes.LoadSceneAsync(active.buildIndex);
    }

    static void Ensure()
    {
        if (instance != null) return;
        // Registered on first use rather than at boot, so the loader works in any run, booted or not.
        if (!Templates.Has(TransitionTemplate)) Templates.Register(TransitionTemplate, BuildTransition);
        var template = KFactory.sceneTransitionPrefab;
        if (template == null) return;
        var root = template.Instantiate();
        if (root == null) return;
        Node.DontDestroyOnLoad(root);
        var loader = root.GetComponent<SceneLoader>() ?? root.AddComponent<SceneLoader>();
        loader.Construct();
        _instance = loader;
    }

    /// <summary>The game's transition: a full-screen candy cover on its own canvas above every screen.</summary>
    public static Node BuildTransition()
    {
        var canvas = Canvas.Create("SceneTransition", sortingOrder: 1000);
        var root = canvas.node;
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var cover = new Node("Cover", root);
        cover.AddComponent<RectTransform>().Stretch();
        var img = cover.AddComponent<Image>();
        img.sprite = Game.Screens.ScreenArt.LoadingBackground();
        // Its canvas follows the window's shape, so the cover fills a wide one too; the picture is the one for that shape.
        Game.Screens.ScreenArt.FollowArrangement(img, Game.Screens.ScreenArt.LoadingBackground);
        img.raycastTarget = true;
        var mark = new Node("Logo", root);
        var rt = mark.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(300, 300);
        var logo = mark.AddComponent<Image>();
        logo.sprite = Game.Screens.ScreenArt.Logo(0);
        logo.raycastTarget = false;
        var animator = root.AddComponent<SceneTransitionAnimator>();
        animator._group = group;
        root.AddComponent<SceneLoader>()._animator = animator;
        return root;
    }
}
