using System.Collections;
using System.Diagnostics;
using Engine;
using Korvel.Framework;

namespace Korvel;

/// <summary>Which build this is; it picks the splash logo and background colour.</summary>
public enum BuildType
{
    CASUAL = 1,
    HYPER = 2,
    PUBLISH = 3,
}

/// <summary>
/// The first screen: the studio mark for a few seconds, then the game scene. It leaves only when both its wait
/// is over and it has started running, so the start-up hooks have had their turn.
/// </summary>
public sealed class SplashScene : MonoCached
{
    /// <summary>Set when the splash screen is created; the SDK facade starts its services only once it is set.</summary>
    public static bool isInitialized;

    public float timeLoading = 3f;
    public string nextScene = SceneManager.GameSceneName;
    public BuildType buildType = BuildType.CASUAL;
    public Image? imgLogo;
    public List<Sprite?> spriteLogos = new();
    public Image? imgBackground;
    public List<Color> colorBackgrounds = new();
    bool _loadingComplete;
    bool _initComplete;
    long _createdAt;

    static SplashScene()
    {
        EngineRuntime.onReset += static () => isInitialized = false;
    }

    public bool loadingComplete => _loadingComplete;
    public bool initComplete => _initComplete;

    protected override void Awake()
    {
        _createdAt = Stopwatch.GetTimestamp();
        isInitialized = true;
        // The SDK facade starts its services only in a run that opened with this screen.
        KorvelSdk.isSplashInitialized = static () => isInitialized;
        int index = buildType switch
        {
            BuildType.CASUAL => 0,
            BuildType.HYPER => 1,
            BuildType.PUBLISH => 2,
            _ => -1,
        };
        if (index < 0) return;
        if (imgLogo != null && index < spriteLogos.Count && spriteLogos[index] is { } logo) imgLogo.sprite = logo;
        if (imgBackground != null && index < colorBackgrounds.Count) imgBackground.color = colorBackgrounds[index];
    }

    protected override void Start()
    {
        // The synthesised sounds and music render behind the logo, once it is up, so neither the first frame
        // nor the first tap waits for them.
        _ = Task.Run(static () => SoundBank.RenderAll());
        StartCoroutine(Wait());
        _initComplete = true;
    }

    IEnumerator Wait()
    {
        // In a window the splash is on screen from its creation, before the start-up hooks run; that time counts
        // as staying.
        float shown = Backend.current?.drawsFrames == true ? (float)Stopwatch.GetElapsedTime(_createdAt).TotalSeconds : 0f;
        yield return new WaitForSeconds(Math.Max(0f, timeLoading - shown));
        _loadingComplete = true;
    }

    // Checked after the frame's coroutines, so the frame whose time completes the wait is the one that leaves
    // (in Update the wait ending after it would hold the splash one frame more).
    protected override void LateUpdate()
    {
        if (!_loadingComplete || !_initComplete) return;
        _loadingComplete = false;
        _initComplete = false;
        SceneManager.INSTANCE?.ChangeScene(nextScene);
    }
}

/// <summary>
/// Changes scenes by name and remembers the one before. It lives beside the splash screen and survives the scene
/// changes it starts, so the game scene can still go back.
/// </summary>
public sealed class SceneManager : MonoCached
{
    public const string SplashSceneName = "Splash";
    public const string GameSceneName = "Game";

    static SceneManager? s_instance;

    public string oldScene = SplashSceneName;
    public string currentScene = SplashSceneName;
    public bool isChangeScene;
    AsyncOperation? _operation;

    static SceneManager()
    {
        EngineRuntime.onReset += static () => s_instance = null;
    }

    public static SceneManager? INSTANCE => s_instance is { isDestroyed: false } m ? m : null;

    protected override void Awake()
    {
        s_instance = this;
        Node.DontDestroyOnLoad(node);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    public void ChangeScene(string scene)
    {
        isChangeScene = true;
        oldScene = currentScene;
        currentScene = scene;
        _operation = Engine.Scenes.LoadSceneAsync(scene);
        // A scene that cannot load (logged by the engine) leaves no change running.
        if (_operation == null) isChangeScene = false;
    }

    public void BackScene()
    {
        if (oldScene == currentScene) oldScene = SplashSceneName;
        ChangeScene(oldScene);
    }

    public void ReloadScene() => _operation = Engine.Scenes.LoadSceneAsync(currentScene);

    protected override void FixedUpdate()
    {
        // The load is checked once per physics step, as the scene load reports done with progress 1.
        if (_operation is not { isDone: true, progress: >= 1f }) return;
        _operation = null;
        isChangeScene = false;
    }
}
