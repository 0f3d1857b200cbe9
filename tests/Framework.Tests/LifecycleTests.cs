/*
 * Exercises the life of singletons, the `MonoCallback` hub and delayed actions against a headless
 * engine. Small singleton classes cover the variants: bound to a scene, surviving scene changes,
 * loaded as an asset, or copied from a template. Tests register scenes, loaders or templates
 * first, then ask for an instance and move the engine on through `_host`. Scenes, log, clock and
 * instances are reached through static members, so each test starts its own host and disposes it.
 */
using Engine;
using Korvel.Framework;
using KorvelCommon;

namespace Framework.Tests;

/// <summary>Belongs to one scene, like the costume catalogue.</summary>
public sealed class SceneSingleton : MonoSingleton<SceneSingleton>
{
    /// <summary>
    /// Counted in the singleton's own hooks, not in the constructor, so a duplicate that is thrown
    /// away must leave both counters of the registered one alone.
    /// </summary>
    public int awakes;
    public int destroys;

    /// <summary>
    /// False ties the node to the current scene: loading another scene destroys it.
    /// </summary>
    protected override bool _dontDestroyOnLoad => false;

    protected override void OnAwake() => awakes++;

    protected override void OnDestroyed() => destroys++;
}

/// <summary>Survives scene changes, like the audio manager.</summary>
public sealed class SurvivingSingleton : MonoSingleton<SurvivingSingleton>
{
}

/// <summary>
/// Has no path of its own: the loader is asked for "Singletons/" followed by the full type name.
/// </summary>
public sealed class TuningAsset : AssetSingleton<TuningAsset>
{
    public int coins;
}

/// <summary>
/// The number is the sibling index the copy takes under the popup canvas.
/// </summary>
[Prefab("Popups/Rating", 1)]
public sealed class RatingPopup : SingletonPrefab<RatingPopup>
{
}

/// <summary>
/// No template is registered under this path, which forces the fallback to an empty node and the
/// logged error.
/// </summary>
[Prefab("Popups/Missing")]
public sealed class MissingPopup : SingletonPrefab<MissingPopup>
{
}

/// <summary>
/// Without the attribute there is no template path, so an existing node with the class's name is
/// used.
/// </summary>
public sealed class PlainPopup : SingletonPrefab<PlainPopup>
{
}

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so messages from the start are cleared
    /// there.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public LifecycleTests()
    {
        Log.capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.capture = false;
        Log.ClearCaptured();
    }

    /// <summary>
    /// Adding the component is what registers a singleton, so the order of calls decides which one
    /// is kept and which is the duplicate.
    /// </summary>
    private static Node WithSingleton<T>(string name) where T : Component, new()
    {
        var node = new Node(name);
        node.AddComponent<T>();
        return node;
    }

    [Fact]
    public void ASceneWithTwoSingletonsKeepsTheFirstAndDestroysTheOtherNode()
    {
        // Both stay null until `LoadScene` runs the builder.
        Node? first = null, second = null;
        Scenes.Register("Dress", 1, _ =>
        {
            first = WithSingleton<SceneSingleton>("First");
            second = WithSingleton<SceneSingleton>("Second");
        });
        Scenes.LoadScene("Dress");
        // The duplicate is checked only after a frame, which gives the engine the chance to carry
        // out the destruction.
        _host.Frame();

        Assert.Single(_host.FindComponents<SceneSingleton>());
        Assert.Same(first!.GetComponent<SceneSingleton>(), SceneSingleton.instance);
        Assert.True(second!.isDestroyed);
        // Only the registered one got its own start-up and tear-down work.
        Assert.Equal(1, SceneSingleton.instance!.awakes);
        Assert.Equal(0, SceneSingleton.instance.destroys);
        // Destroying the duplicate is not the singleton going away.
        Assert.False(SceneSingleton.isDestroyed);
        Assert.True(SceneSingleton.hasInstance);
    }

    [Fact]
    public void OnlyTheRegisteredInstanceGoingAwayMarksTheSingletonDestroyed()
    {
        // No scene supplies one here, so this first read creates the instance, and the node made
        // next is the duplicate.
        SceneSingleton registered = SceneSingleton.instance!;
        Node duplicate = WithSingleton<SceneSingleton>("Duplicate");
        _host.Frame();
        Assert.True(duplicate.isDestroyed);
        Assert.False(SceneSingleton.isDestroyed);
        Assert.Same(registered, SceneSingleton.instance);

        // Destroying the registered node, unlike the duplicate above, sets the flag and runs the
        // tear-down hook once.
        Node.Destroy(registered.node);
        _host.Frame();
        Assert.True(SceneSingleton.isDestroyed);
        Assert.False(SceneSingleton.hasInstance);
        Assert.Equal(1, registered.destroys);

        // Asked again, a new one is made and the flag clears.
        Assert.NotSame(registered, SceneSingleton.instance);
        Assert.False(SceneSingleton.isDestroyed);
    }

    [Fact]
    public void TheHubIsCreatedUnderTheSingletonsNodeAndSurvivesSceneChanges()
    {
        // The scenes are empty, so the hub can come only from asking for it.
        Scenes.Register("Splash", 0, _ => { });
        Scenes.Register("Game", 1, _ => { });
        Scenes.LoadScene("Splash");

        MonoCallback hub = MonoCallback.instance!;
        Assert.Equal("Korvel.Framework.MonoCallback", hub.node.name);
        Assert.Equal(SingletonService.NODE_NAME, hub.node.parent!.name);
        Assert.Same(SingletonService.parent, hub.node.parent);

        Scenes.LoadScene("Game");
        _host.Frame();
        Assert.False(hub.node.isDestroyed);
        Assert.Same(hub, MonoCallback.instance);
        Assert.Single(_host.FindComponents<MonoCallback>());
    }

    [Fact]
    public void ASceneBoundSingletonGoesWithItsSceneAndIsMadeAnewWhenAskedFor()
    {
        Scenes.Register("Home", 0, _ => { });
        Scenes.Register("Game", 1, _ => { });
        Scenes.LoadScene("Home");
        SceneSingleton inHome = SceneSingleton.instance!;
        SurvivingSingleton surviving = SurvivingSingleton.instance!;
        // A node made on demand carries the full type name. It has no parent because the shared
        // singletons node outlives scenes and this one must not.
        Assert.Equal("Framework.Tests.SceneSingleton", inHome.node.name);
        Assert.Null(inHome.node.parent);

        Scenes.LoadScene("Game");
        // Checked without running a frame: the old scene's nodes are already gone when `LoadScene`
        // returns.
        Assert.True(inHome.node.isDestroyed);
        Assert.False(SceneSingleton.hasInstance);
        Assert.Same(surviving, SurvivingSingleton.instance);

        SceneSingleton inGame = SceneSingleton.instance!;
        Assert.NotSame(inHome, inGame);
        Assert.Equal("Game", inGame.node.scene!.name);
    }

    [Fact]
    public void TheHubRelaysEveryEngineMoment()
    {
        MonoCallback hub = MonoCallback.instance!;
        var seen = new List<string>();
        hub.eventUpdate += () => seen.Add("update");
        hub.eventLateUpdate += () => seen.Add("late");
        hub.OnFixedUpdate += () => seen.Add("fixed");
        hub.eventApplicationPause += p => seen.Add("pause " + p);
        hub.eventApplicationFocus += f => seen.Add("focus " + f);

        // A frame of 0.02 seconds holds exactly one fixed step, which runs before the updates. A
        // longer frame could add further "fixed" entries and break the comparison.
        _host.Frame(0.02f);
        Assert.Equal(new[] { "fixed", "update", "late" }, seen);

        seen.Clear();
        _host.Pause(true);
        _host.Pause(false);
        _host.Focus(false);
        Assert.Equal(new[] { "pause True", "pause False", "focus False" }, seen);
    }

    [Fact]
    public void AFailingHubHandlerIsLoggedAndTheOthersStillRun()
    {
        MonoCallback hub = MonoCallback.instance!;
        int after = 0;
        // The failing handler is added first on purpose: a plain event call would stop at its
        // exception and `after` would stay 0.
        hub.eventApplicationPause += _ => throw new InvalidOperationException("broken listener");
        hub.eventApplicationPause += _ => after++;

        _host.Pause(true);

        Assert.Equal(1, after);
        Assert.True(Log.Contains("broken listener", LogLevel.Error));
    }

    [Fact]
    public void OnQuitTheHubUnregistersItselfBeforeRaisingAndNothingIsHandedOutAfterwards()
    {
        MonoCallback hub = MonoCallback.instance!;
        // Null means the handler never ran. `Assert.False` rejects null too, so a skipped handler
        // can't pass for a correct answer.
        bool? instanceDuringQuit = null;
        int quits = 0;
        hub.eventApplicationQuit += () =>
        {
            quits++;
            // Read inside the quit event, so it shows whether the hub had already unregistered
            // when it raised the event.
            instanceDuringQuit = MonoSingleton<MonoCallback>.instance is not null;
        };

        _host.Quit();

        Assert.Equal(1, quits);
        Assert.False(instanceDuringQuit);
        Assert.Null(MonoSingleton<MonoCallback>.instance);
        Assert.Null(GlobalCoroutine.instance);
        Assert.True(MonoCallback.isDestroyed);
        Assert.Empty(_host.FindComponents<MonoCallback>(includeInactive: true));
    }

    [Fact]
    public void DelayedActionsFollowTheirClock()
    {
        var calls = new List<string>();
        // Stops game time while real time runs on. After 0.9 + 0.2 = 1.1 seconds only the
        // real-time action is due, and ten more seconds change nothing.
        Time.timeScale = 0;
        CoroutineUtility.WaitForSeconds(1, () => calls.Add("game time"));
        CoroutineUtility.WaitForSecondsRealtime(1, () => calls.Add("real time"));

        _host.Step(0.9f);
        Assert.Empty(calls);
        _host.Step(0.2f);
        Assert.Equal(new[] { "real time" }, calls);
        _host.Step(10f);
        Assert.Equal(new[] { "real time" }, calls);

        Time.timeScale = 1;
        // The game-time wait counts only from here, so 1.1 seconds at scale 1 complete its one
        // second.
        _host.Step(1.1f);
        Assert.Equal(new[] { "real time", "game time" }, calls);
    }

    private sealed class Probe : Component
    {
        public readonly List<string> log = new();

        protected override void Update()
        {
            // Acts in a single frame so that each wait is requested once and the log has one entry
            // per moment.
            if (Time.frameCount != 2)
                return;
            log.Add("update");
            CoroutineUtility.WaitForEndOfFrame(() => log.Add("end of frame"));
            CoroutineUtility.WaitForFixedUpdate(() => log.Add("after fixed step"));
        }

        protected override void LateUpdate()
        {
            if (Time.frameCount == 2)
                log.Add("late update");
        }

        protected override void FixedUpdate()
        {
            // The fixed step comes before `Update` within a frame, so a wait requested in frame
            // 2's update first meets a fixed step in frame 3.
            if (Time.frameCount == 3)
                log.Add("fixed step");
        }
    }

    [Fact]
    public void FrameBoundaryWaitsRunAtTheirMoment()
    {
        var probe = new Node("Probe").AddComponent<Probe>();
        // Stops once frame 3 has run, which includes the fixed step that the last wait needs.
        while (Time.frameCount < 3)
            _host.Frame(0.02f);

        Assert.Equal(new[] { "update", "late update", "end of frame", "fixed step", "after fixed step" }, probe.log);
    }

    [Fact]
    public void ARandomIntervalWaitsBetweenItsBounds()
    {
        int calls = 0;
        // Twenty separate draws make a value outside the bounds more likely to show. At 0.45
        // seconds none may have fired; at 1.05 all must have.
        for (int i = 0; i < 20; i++)
            CoroutineUtility.WaitForSecondsWithRandomInterval(0.5f, 1f, () => calls++);

        _host.Step(0.45f);
        Assert.Equal(0, calls);
        _host.Step(0.6f);
        Assert.Equal(20, calls);
    }

    [Fact]
    public void AStoppedRoutineNeverFinishes()
    {
        bool finished = false;
        Coroutine? routine = CoroutineUtility.WaitForSeconds(0.5f, () => finished = true);
        CoroutineUtility.Stop(routine);
        // One second is well past the 0.5 the routine would have needed.
        _host.Step(1f);
        Assert.False(finished);
    }

    [Fact]
    public void AnAssetSingletonIsLoadedOnceFromItsFolder()
    {
        var asked = new List<string>();
        var asset = new TuningAsset { coins = 30 };
        Resources.RegisterLoader(path =>
        {
            asked.Add(path);
            // The first request finds nothing and the second succeeds. Three reads but only two
            // requests show that a miss is not remembered while a found asset is.
            return asked.Count == 1 ? null : asset;
        });

        // Missing at first: none, and the next use tries again.
        Assert.Null(TuningAsset.instance);
        Assert.Same(asset, TuningAsset.instance);
        Assert.Same(asset, TuningAsset.instance);
        Assert.Equal(new[] { "Singletons/Framework.Tests.TuningAsset", "Singletons/Framework.Tests.TuningAsset" }, asked);
    }

    [Fact]
    public void APrefabSingletonIsCopiedUnderThePopupCanvasAtItsSiblingIndex()
    {
        var canvas = new Node("Canvas");
        var popupCanvas = new Node("PopupCanvas", canvas);
        // Two existing children make the index visible: position 1 lies between them, while a
        // plain append would give 2.
        new Node("Existing", popupCanvas);
        new Node("Other", popupCanvas);
        Templates.Register("Popups/Rating", () =>
        {
            // Name, scale and position are deliberately unlike the expected ones, so the checks
            // below prove that the copy was renamed and reset.
            var root = new Node("RatingCopy") { localScale = new System.Numerics.Vector3(3, 3, 1), localPosition = new System.Numerics.Vector3(50, 60, 0) };
            root.AddComponent<RatingPopup>();
            return root;
        });

        RatingPopup popup = RatingPopup.INSTANCE;

        Assert.Same(popupCanvas, popup.node.parent);
        Assert.Equal(1, popup.node.siblingIndex);
        Assert.Equal("RatingPopup", popup.node.name);
        Assert.Equal(System.Numerics.Vector3.One, popup.node.localScale);
        Assert.Equal(System.Numerics.Vector3.Zero, popup.node.localPosition);
        Assert.True(RatingPopup.IsAwake);
        Assert.Same(popup, RatingPopup.INSTANCE);
    }

    [Fact]
    public void APrefabSingletonFallsBackToAFoundOrAnEmptyNode()
    {
        var named = new Node("PlainPopup");
        PlainPopup plain = PlainPopup.INSTANCE;
        // The found node is used itself; no second node of that name is made.
        Assert.Same(named, plain.node);

        MissingPopup missing = MissingPopup.INSTANCE;
        // Neither template nor node exists, so an empty node named after the class is created and
        // the path is logged as an error.
        Assert.Equal("MissingPopup", missing.node.name);
        Assert.True(Log.Contains("Popups/Missing", LogLevel.Error));
    }
}
