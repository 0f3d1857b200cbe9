using System.Diagnostics;
using Engine;
using Game.Art;
using Game.Screens;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Builds the game scene's screens while the splash shows, a step or two a frame. What the steps make waits
/// inactive among the roots that outlive the splash; the game scene's build adopts it and wakes the tree, so
/// leaving the splash costs the wake and nothing more.
/// </summary>
public sealed class GamePreload : MonoCached
{
    /// <summary>Steps keep starting within a frame until this many milliseconds have gone (one always runs).</summary>
    public const double FrameBudgetMs = 8;

    /// <summary>Steps of <see cref="ScreenBuilders.BuildGameSteps"/> before the wake.</summary>
    static int StepCount => ScreenBuilders.StepCount;

    static IEnumerator<string>? s_steps;
    static Task? s_reading;
    static readonly List<Node> s_roots = new();
    static int s_stepsDone;
    static bool s_atWake;

    static GamePreload()
    {
        EngineRuntime.onReset += static () =>
        {
            s_steps = null;
            s_reading = null;
            s_avatars = null;
            s_roots.Clear();
            s_stepsDone = 0;
            s_atWake = false;
        };
    }

    /// <summary>Everything but the wake is built.</summary>
    public static bool isReady => s_atWake;

    /// <summary>How far the build is, 0 to 1; 1 once it is ready or has been taken.</summary>
    public static float progress => s_steps == null || s_atWake ? 1f : Math.Min(1f, s_stepsDone / (float)StepCount);

    /// <summary>
    /// Starts reading the catalogue and the rig on workers, the slowest reading the build does, and (where frames
    /// are drawn) painting and decoding the pictures home opens with; the build's steps wait for it all. Headless
    /// runs paint on demand, so a test's reset never races a worker filling a picture cache.
    /// </summary>
    public static void ReadAhead()
    {
        if (s_reading != null) return;
        var work = new List<Task> { CostumeManager.ReadAhead().done, CharacterRigData.ReadAhead(Content.root) };
        if (Backend.current is { drawsFrames: true })
        {
            // The avatars are content pictures: decoded on a worker, put in place on the main thread, whose
            // content loader it is.
            var avatars = FactorySprite.avatarPaths.Select(p => (path: p, file: Content.Resolve(p + ".png"))).ToList();
            s_avatars = Task.Run(() => avatars.Select(a => (a.path, a.file != null && File.Exists(a.file) ? Texture.LoadFile(a.file) : null)).ToList());
            work.Add(s_avatars);
            work.Add(Task.Run(PaintHomeArt));
        }
        s_reading = Task.WhenAll(work);
    }

    static Task<List<(string path, Texture? texture)>>? s_avatars;

    /// <summary>Hands the avatars decoded ahead to the content loader, which the top bar then finds them in.</summary>
    static void ProvideAvatars()
    {
        if (s_avatars is not { IsCompletedSuccessfully: true } done) return;
        s_avatars = null;
        foreach (var (path, texture) in done.Result)
            if (texture != null) Resources.Provide<Sprite>(path, new Sprite(texture));
    }

    /// <summary>
    /// The code-drawn pictures home and the loading screen open with, so their build steps find them painted. The
    /// caches lock while they paint: a build asking for one still being painted waits for it rather than painting
    /// it again.
    /// </summary>
    static void PaintHomeArt()
    {
        try
        {
            // Both arrangements' backdrops, so a window that changes shape later finds the other one painted.
            foreach (var a in new[] { Arrangement.Portrait, Arrangement.Landscape })
            {
                ScreenArt.HomeBackground(a);
                ScreenArt.LoadingBackground(a);
            }
            ScreenArt.Glow();
            ScreenArt.Circle();
            ScreenArt.Ring();
            foreach (var icon in Enum.GetValues<ScreenArt.Icon>()) ScreenArt.GetIcon(icon);
        }
        catch (Exception e) { Log.Exception(e, "Painting the home pictures ahead"); }
    }

    /// <summary>Starts the build behind the current (splash) scene; the loading screen waits for it.</summary>
    public static void Begin()
    {
        if (s_steps != null) return;
        s_steps = ScreenBuilders.BuildGameSteps();
        s_stepsDone = 0;
        s_atWake = false;
        new Node(nameof(GamePreload)).AddComponent<GamePreload>();
        LoadingWork.Add(static () => progress);
    }

    protected override void Update()
    {
        if (s_reading is { IsCompleted: false } reading)
        {
            // In a window the splash keeps drawing while the workers read; headless, the frame waits for them, so a
            // stepped run takes the same frames every time.
            if (Backend.current is { drawsFrames: true }) return;
            // A fault is the step's to report: the load that takes the reading throws it there.
            try { reading.Wait(); }
            catch (AggregateException) { }
        }
        ProvideAvatars();
        var clock = Stopwatch.StartNew();
        do Step();
        while (s_steps != null && !s_atWake && clock.Elapsed.TotalMilliseconds < FrameBudgetMs);
    }

    static void Step()
    {
        if (s_steps == null || s_atWake) return;
        var scene = Engine.Scenes.activeScene;
        var before = scene?.roots.ToHashSet() ?? new HashSet<Node>();
        bool more;
        try { more = s_steps.MoveNext(); }
        catch (Exception e)
        {
            // The scene change builds it all again from the start.
            Log.Exception(e, "Building the game scene behind the splash");
            foreach (var r in s_roots) Node.DestroyImmediate(r);
            s_roots.Clear();
            s_steps = null;
            return;
        }
        s_stepsDone++;
        if (!more || s_steps.Current == ScreenBuilders.WakeStep)
        {
            s_atWake = true;
            // With the catalogue read, the workers paint what the home popups open with while the splash stays up,
            // and the splash's quiet frames upload what the built screens show.
            PopupPictures.PaintAhead();
            UploadScreensAhead();
        }
        if (scene == null) return;
        foreach (var r in scene.roots.ToArray())
        {
            if (before.Contains(r)) continue;
            s_roots.Add(r);
            Node.DontDestroyOnLoad(r);
        }
    }

    /// <summary>The game scene's builder: finishes the build the splash started, or builds it all now.</summary>
    public static void BuildGame(Scene scene)
    {
        var steps = TakeInto(scene) ?? ScreenBuilders.BuildGameSteps();
        while (steps.MoveNext()) { }
        // Again, for what was built after the splash: the next frame, once the scene has drawn its first. What went
        // up behind the splash is passed over.
        MainThread.Post(UploadScreensAhead);
    }

    /// <summary>
    /// Hands the pictures of every built screen and popup to the backend to upload in frames with time to spare, so
    /// a screen's first opening does not upload them all in its own frame.
    /// </summary>
    static void UploadScreensAhead()
    {
        if (Backend.current is not { drawsFrames: true } backend) return;
        var textures = new HashSet<Texture>();
        foreach (var image in Objects.FindObjectsOfType<Image>(includeInactive: true))
            if (image.sprite?.texture is { } t) textures.Add(t);
        foreach (var raw in Objects.FindObjectsOfType<RawImage>(includeInactive: true))
            if (raw.texture is { } t) textures.Add(t);
        backend.UploadAhead(textures);
    }

    /// <summary>
    /// Moves what the build behind the splash made into <paramref name="scene"/> and hands back its remaining steps
    /// (at least the wake); null when no such build is under way.
    /// </summary>
    static IEnumerator<string>? TakeInto(Scene scene)
    {
        if (s_steps == null) return null;
        var steps = s_steps;
        s_steps = null;
        s_atWake = false;
        // A root goes into a scene by being a child of one of its nodes for a moment.
        var anchor = new Node("Adopting");
        if (anchor.scene != scene) Log.Warning($"The game scene build is adopted into {anchor.scene}, not {scene}");
        foreach (var r in s_roots)
        {
            if (r.isDestroyed) continue;
            r.SetParent(anchor);
            r.SetParent(null);
        }
        s_roots.Clear();
        Node.DestroyImmediate(anchor);
        return steps;
    }
}
