/*
 * Covers scene loading, templates, rectangle layout and object lookup on a headless host. Scenes
 * and templates are registered with a function that builds their nodes, and are then loaded or
 * copied by name or index. Asynchronous loads move on only as the host steps frames, so those
 * tests step and then read the operation's state.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Scene_change_destroys_old_nodes_and_keeps_survivors()
    {
        using var host = HeadlessHost.Start();
        Scenes.Register("A", 0, s => new Node("fromA"));
        Scenes.Register("B", 1, s => new Node("fromB"));
        // The plain load is complete on return, so the node can be looked up without a frame.
        Scenes.LoadScene("A");
        var a = Objects.FindNode("fromA")!;
        var keep = new Node("keeper");
        Node.DontDestroyOnLoad(keep);
        // Loads by the index given at registration, so 1 means scene "B".
        var op = Scenes.LoadSceneAsync(1)!;
        float lastProgress = -1;
        // The condition also checks at each step that progress never falls. Starting from -1 lets
        // the first reading pass.
        Assert.True(host.StepUntil(() => { Assert.True(op.progress >= lastProgress); lastProgress = op.progress; return op.isDone; }, 1f));
        Assert.True(a.isDestroyed);
        Assert.False(keep.isDestroyed);
        Assert.NotNull(Objects.FindNode("fromB"));
        Assert.Equal("B", Scenes.activeScene!.name);
        Assert.Equal(1f, op.progress);
    }

    [Fact]
    public void Activation_waits_for_permission()
    {
        using var host = HeadlessHost.Start();
        Scenes.Register("Game", 1, s => new Node("game"));
        var op = Scenes.LoadSceneAsync("Game")!;
        // Must be set before any frame runs, or the scene could activate. While permission is
        // withheld, progress stops at 0.9 and isDone stays false.
        op.allowSceneActivation = false;
        host.StepFrames(10);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress);
        op.allowSceneActivation = true;
        host.StepFrames(2);
        Assert.True(op.isDone);
    }

    [Fact]
    public void Unknown_scene_and_template_names_log_and_give_none()
    {
        using var host = HeadlessHost.Start();
        Log.capture = true; Log.ClearCaptured();
        Assert.Null(Scenes.LoadSceneAsync("Nope"));
        Assert.Null(Templates.Instantiate("NoSuchTemplate"));
        Assert.Null(Resources.Load<TextAsset>("missing/file"));
        Assert.True(Log.Contains("Scene 'Nope' is not registered"));
        Assert.True(Log.Contains("Template 'NoSuchTemplate' not found"));
        Assert.True(Log.Contains("Resource 'missing/file'"));
        // A frame must still run normally after the three failed lookups.
        host.Frame();
        Log.capture = false;
    }

    [Fact]
    public void Template_copy_keeps_local_placement_and_stretch_variant_fills_parent()
    {
        using var host = HeadlessHost.Start();
        var t = Templates.Register("Card", () =>
        {
            var n = new Node("Card");
            var rt = n.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(10, 20);
            rt.sizeDelta = new Vector2(50, 60);
            n.localScale = new Vector3(2, 2, 1);
            return n;
        });
        var canvas = Canvas.Create();
        var parent = new Node("parent", canvas.node);
        var prt = parent.AddComponent<RectTransform>();
        prt.anchoredPosition = new Vector2(100, 100);
        prt.sizeDelta = new Vector2(300, 200);

        var copy = t.Instantiate(parent)!;
        Assert.Equal(parent, copy.parent);
        Assert.Equal(new Vector2(10, 20), copy.rectTransform!.anchoredPosition);
        // A plain copy keeps the template's own offset and scale relative to the new parent.
        Assert.Equal(new Vector3(2, 2, 1), copy.localScale);

        var stretched = t.InstantiateStretch(parent)!;
        Assert.Equal(Vector3.One, stretched.localScale);
        // The stretched copy drops the template's size and scale and takes the parent's 300 by
        // 200. With a centred pivot, its rectangle starts at -150, -100.
        Assert.Equal(new Rect(-150, -100, 300, 200), stretched.rectTransform!.rect);
        Assert.Equal(prt.worldRect, stretched.rectTransform.worldRect);
    }

    [Fact]
    public void World_corners_go_bottom_left_top_left_top_right_bottom_right()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var n = new Node("n", canvas.node);
        var rt = n.AddComponent<RectTransform>();
        // With anchors and pivot at zero, anchoredPosition is the bottom-left corner itself, so
        // the far corner is 100 + 30 = 130 and 200 + 40 = 240.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 200);
        rt.sizeDelta = new Vector2(30, 40);
        var c = rt.GetWorldCorners();
        Assert.Equal(new[] { new Vector3(100, 200, 0), new Vector3(100, 240, 0), new Vector3(130, 240, 0), new Vector3(130, 200, 0) }, c);
        // Mirroring the parent flips the corners in place.
        canvas.node.localScale = new Vector3(-1, 1, 1);
        // Index 0 still refers to the same local corner, whose x of 100 becomes -100. The corners
        // are not sorted again, so it now lies on the right.
        Assert.Equal(-100, rt.GetWorldCorners()[0].X);
    }

    [Fact]
    public void Find_component_in_loaded_scenes_skips_inactive_unless_asked()
    {
        using var host = HeadlessHost.Start();
        var n = new Node("hidden");
        n.AddComponent<CanvasGroup>();
        n.SetActive(false);
        Assert.Null(Objects.FindObjectOfType<CanvasGroup>());
        Assert.NotNull(Objects.FindObjectOfType<CanvasGroup>(includeInactive: true));
    }
}
