/*
 * Builds two synthetic screens in code, a grid and a scrolling list, and measures what a frame of
 * each costs. Run uses a headless host for each; a local Step changes something and then asks the
 * host for a frame, and the Measure helpers repeat it. Window builds the grid again in a real
 * window and samples the backend's submit time from a callback, or reports a skip when there is no
 * display. Art, Child and Card are the building blocks both screens share.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Frame cost of a busy UI screen: 500 images of every kind (sliced panels, icons, radial and bar fills,
/// grayscale badges, raw thumbnails) laid out by groups, with 200 labels once the text label exists. Measured on
/// the headless host with the draw list built, so it is the engine's own CPU per frame; the window backend adds
/// only the submission of that list.
/// </summary>
public static class UiBench
{
    const int Warmup = 120, Frames = 600;

    public static IEnumerable<(string name, string value, string target)> Run()
    {
        var rows = new List<(string, string, string)>();
        using (var host = HeadlessHost.Start())
        {
            EngineLoop.buildDrawListHeadless = true;
            var screen = BuildGridScreen();
            int labels = AddLabels(screen.canvas.node, 200);
            host.Frame();
            // Shared by all uses of Step on this screen, so it runs on through three measurements
            // of 720 calls each, 2,160 in all.
            int frame = 0;
            void Step()
            {
                // Ring i shows ((frame + i) % 120) / 120, so neighbours are one step apart and a
                // nearly full ring drops back to 0: frame 100 and ring 30 give 10 / 120. The alpha
                // swings between 0 and 1.
                frame++;
                // Something changes every frame, as on a real screen: fills grow, one card fades.
                for (int i = 0; i < screen.fills.Count; i++) screen.fills[i].fillAmount = ((frame + i) % 120) / 120f;
                screen.fade.alpha = 0.5f + 0.5f * MathF.Sin(frame * 0.1f);
                host.Frame();
            }
            double ms = Measure.MedianMs(Step, Frames, Warmup);
            double bytes = Measure.BytesPerCall(Step, Frames, Warmup);
            // Read after the measurements, so the counts in the row below describe the last frame,
            // not an average.
            var list = EngineLoop.drawList;
            string what = labels > 0 ? $"500 images + {labels} labels" : "500 images (labels: text label not built yet)";
            rows.Add(($"ui: {what}, all visible, headless frame with draw list (median)", $"{ms:0.000} ms", "< 3 ms"));
            rows.Add(("ui: same screen, allocated per steady-state frame", $"{bytes:0} B", "0 B"));
            rows.Add(("ui: same screen, vertices / draw commands per frame", $"{list.vertexCount} / {list.commandCount}", ""));

            // Layout switched off once laid out, as the screens do with their lists.
            foreach (var g in screen.canvas.node.GetComponentsInChildren<LayoutGroup>()) g.enabled = false;
            // The same Step on the same screen, so the gap to the first figure shows what the
            // layout groups cost.
            double msNoLayout = Measure.MedianMs(Step, Frames, Warmup);
            rows.Add(("ui: same screen with its layout switched off (median)", $"{msNoLayout:0.000} ms", ""));
        }
        using (var host = HeadlessHost.Start())
        {
            EngineLoop.buildDrawListHeadless = true;
            var (scroll, cards) = BuildScrollList(100);
            host.Frame();
            int frame = 0;
            // The counter is raised inside the test, so the direction is chosen from the new
            // value: flings at 1 and 61 use 4000, those at 121 and 181 use -4000, and the cycle
            // repeats after 240 frames.
            void Step()
            {
                // Keep the list moving: a fling every second, inertia and the elastic ends in between.
                if (frame++ % 60 == 0) scroll.velocity = new Vector2(0, frame % 240 < 120 ? 4000 : -4000);
                host.Frame();
            }
            double ms = Measure.MedianMs(Step, Frames, Warmup);
            double bytes = Measure.BytesPerCall(Step, Frames, Warmup);
            rows.Add(($"ui: scroll list of {cards} cards × 5 images in a mask, moving (median)", $"{ms:0.000} ms", "< 3 ms"));
            rows.Add(("ui: scroll list, allocated per steady-state frame", $"{bytes:0} B", "0 B"));
            rows.Add(("ui: scroll list, vertices drawn per frame (the rest is culled by the mask)", $"{EngineLoop.drawList.vertexCount}", ""));
        }
        // Window is an iterator, so it opens its window only when AddRange draws the rows, after
        // both headless hosts have been disposed.
        rows.AddRange(Window());
        return rows;
    }

    /// <summary>The same 500-image screen in the real window: what handing the list to the GPU adds per frame.</summary>
    static IEnumerable<(string, string, string)> Window()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return ("ui: window backend submit of the 500-image screen", "skipped (no DISPLAY; run under xvfb-run)", "");
            yield break;
        }
        var host = new Engine.Raylib.RaylibHost();
        // Has room for more than the 300 samples, so adding them does not make the list grow
        // during the measured frames.
        var submit = new List<double>(1024);
        long bytes = 0; int measured = 0;
        (Canvas canvas, List<Image> fills, CanvasGroup fade) screen = default;
        int frame = 0;
        // The callbacks hand their results over through the captured locals, and the rows are made
        // from those once Run has returned. boot fills screen, which is why it can start as
        // default.
        host.Run(new Engine.Raylib.RaylibHost.Options
        {
            width = 540, height = 960,
            dataPath = Path.Combine(Path.GetTempPath(), "vr-bench-ui"),
            boot = () => { screen = BuildGridScreen(); AddLabels(screen.canvas.node, 200); },
            afterFrame = () =>
            {
                // Frame 120 takes the allocation baseline, frames 121 to 420 give 300 samples, and
                // frame 420 answers false to end the loop.
                frame++;
                // The list is null as long as boot has not set screen.
                var fills = screen.fills ?? new List<Image>();
                for (int i = 0; i < fills.Count; i++) fills[i].fillAmount = ((frame + i) % 120) / 120f;
                if (frame == Warmup) bytes = GC.GetAllocatedBytesForCurrentThread();
                if (frame > Warmup) { submit.Add(host.backend.submitMsLastFrame); measured++; }
                return frame < Warmup + 300;
            },
        });
        // Covers everything this thread allocated since the baseline, so the work of the loop
        // between frames counts too and not just the submit.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        submit.Sort();
        yield return ("ui: window backend, submit of the 500-image + 200-label screen per frame (median)", submit.Count > 0 ? $"{submit[submit.Count / 2]:0.000} ms" : "no frames", "");
        yield return ("ui: window backend, allocated per frame (whole loop)", measured > 0 ? $"{bytes / (double)measured:0} B" : "no frames", "0 B");
    }

    /// <summary>
    /// The three sprites are cut side by side from one texture: 96 + 64 + 96 fills its width of 256
    /// exactly. The thumbnail is a texture of its own. Field initialisers run before the
    /// constructor body, so atlas is ready when the sprites are made.
    /// </summary>
    sealed class Art
    {
        public readonly Texture atlas = Texture.Solid(256, 256, new Color32(255, 255, 255, 255), "atlas");
        public readonly Sprite panel, icon, ring;
        public readonly Texture thumb = Texture.Solid(64, 64, new Color32(200, 180, 255, 255), "thumb");
        public Art()
        {
            // A border of 24 on each side leaves a middle of 48 x 48 for the sliced image type.
            panel = new Sprite(atlas, new Engine.Rect(0, 0, 96, 96), border: new Vector4(24, 24, 24, 24));
            icon = new Sprite(atlas, new Engine.Rect(96, 0, 64, 64));
            ring = new Sprite(atlas, new Engine.Rect(160, 0, 96, 96));
        }
    }

    /// <summary>
    /// Creates a node with a RectTransform and returns the transform, whose node takes further
    /// components. A zero size is passed where something else decides the size, such as Stretch or
    /// a layout group.
    /// </summary>
    static RectTransform Child(Node parent, string name, Vector2 size)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>One card: sliced panel, icon, radial ring, grayscale lock badge, raw thumbnail (5 images).</summary>
    static void Card(Node parent, Art art, List<Image> fills, int i)
    {
        var card = Child(parent, "card" + i, new Vector2(100, 100));
        var bg = card.node.AddComponent<Image>();
        bg.sprite = art.panel; bg.type = ImageType.Sliced; bg.color = new Color(1f, 0.9f, 0.95f);
        var icon = Child(card.node, "icon", new Vector2(60, 60)).node.AddComponent<Image>();
        icon.sprite = art.icon; icon.preserveAspect = true;
        var ring = Child(card.node, "ring", new Vector2(80, 80)).node.AddComponent<Image>();
        ring.sprite = art.ring; ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360;
        // Only the rings are collected, so they are the images whose fill the steps can change.
        fills.Add(ring);
        var badge = Child(card.node, "lock", new Vector2(24, 24));
        badge.anchoredPosition = new Vector2(30, 30);
        var b = badge.node.AddComponent<Image>();
        // Uses the icon's sprite again but with another material, so the two differ only in how
        // they are drawn.
        b.sprite = art.icon; b.material = Material.grayscale;
        var thumb = Child(card.node, "thumb", new Vector2(30, 30));
        thumb.anchoredPosition = new Vector2(-30, -30);
        thumb.node.AddComponent<RawImage>().texture = art.thumb;
    }

    static (Canvas canvas, List<Image> fills, CanvasGroup fade) BuildGridScreen()
    {
        var art = new Art();
        var fills = new List<Image>();
        var canvas = Canvas.Create("BenchCanvas");
        var bg = Child(canvas.node, "background", Vector2.Zero);
        bg.Stretch();
        bg.node.AddComponent<RawImage>().texture = art.thumb;
        // Ten icons in a top bar, then 98 cards of five images: 500 images.
        var bar = Child(canvas.node, "bar", new Vector2(1080, 120));
        bar.anchoredPosition = new Vector2(0, 880);
        var hl = bar.node.AddComponent<HorizontalLayoutGroup>();
        hl.spacing = 8; hl.padding = new RectOffset(10, 10, 10, 10);
        // The total is 1 background, 9 bar icons and 98 cards of 5 images, which makes 500.
        // Changing any of these counts makes the row names in Run and Window untrue.
        for (int i = 0; i < 9; i++) Child(bar.node, "top" + i, Vector2.Zero).node.AddComponent<Image>().sprite = art.icon;
        var grid = Child(canvas.node, "grid", new Vector2(1060, 1700));
        grid.anchoredPosition = new Vector2(0, -80);
        var gl = grid.node.AddComponent<GridLayoutGroup>();
        // Ten cells would need 10 * 100 + 9 * 6 = 1054, but the width inside the padding is 1060 -
        // 8 = 1052, so at most nine fit in a row. 98 cards then take 11 rows, 1168 high with
        // padding, which stays within the 1700 of the grid.
        gl.cellSize = new Vector2(100, 100); gl.spacing = new Vector2(6, 6);
        gl.padding = new RectOffset(4, 4, 4, 4);
        for (int i = 0; i < 98; i++) Card(grid.node, art, fills, i);
        // Has to come after the cards are built: child 0 is the first card, and the group fades
        // that card with its five images.
        var fade = grid.node.GetChild(0).AddComponent<CanvasGroup>();
        return (canvas, fills, fade);
    }

    static (ScrollRect scroll, int cards) BuildScrollList(int cards)
    {
        var art = new Art();
        // Card needs a list to add its rings to. It is not returned here, so the rings of this
        // screen stand still and only the scrolling changes.
        var fills = new List<Image>();
        var canvas = Canvas.Create("BenchScroll");
        var view = Child(canvas.node, "scroll", new Vector2(1000, 1400));
        view.node.AddComponent<Image>().sprite = art.panel;
        var sr = view.node.AddComponent<ScrollRect>();
        sr.horizontal = false;
        var vp = Child(view.node, "viewport", Vector2.Zero);
        vp.Stretch();
        vp.node.AddComponent<RectMask>().padding = new Vector4(10, 10, 10, 10);
        var content = Child(vp.node, "content", new Vector2(0, 0));
        // Tied to the top edge at full width with the pivot at the top, so the content grows
        // downwards when the fitter sets its height. 100 cards in three columns make 34 rows, 34 *
        // 300 + 33 * 20 = 10,860 high, against a scroll area of 1,400.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        var gl = content.node.AddComponent<GridLayoutGroup>();
        gl.cellSize = new Vector2(300, 300); gl.spacing = new Vector2(20, 20);
        gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount; gl.constraintCount = 3;
        content.node.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        sr.viewport = vp; sr.content = content;
        for (int i = 0; i < cards; i++) Card(content.node, art, fills, i);
        return (sr, cards);
    }

    /// <summary>Adds labels when the engine has a text label; returns how many were added.</summary>
    static int AddLabels(Node parent, int count)
    {
        // Looked up by name, so the bench compiles and runs even against an engine without this
        // type. The screen then has no labels, and the returned 0 makes Run word its row to match.
        var type = typeof(Graphic).Assembly.GetType("Engine.Label");
        if (type == null || !typeof(Component).IsAssignableFrom(type)) return 0;
        // May be null; the labels are then created without text and still counted.
        var text = type.GetProperty("text");
        var root = Child(parent, "labels", new Vector2(1080, 1920));
        for (int i = 0; i < count; i++)
        {
            var rt = Child(root.node, "label" + i, new Vector2(200, 40));
            // Five columns lie 220 apart from -440 to 440, and rows go down from 900 in steps of
            // 46. Label 7 sits at (0, 854), and label 199, in row 39, at (440, -894), still inside
            // the 1080 x 1920 root.
            rt.anchoredPosition = new Vector2(-440 + (i % 5) * 220, 900 - (i / 5) * 46);
            var label = rt.node.AddComponent(type);
            // Mixes accented Latin, Hangul and katakana, so text beyond plain ASCII is part of the
            // load.
            text?.SetValue(label, $"Label {i} · Nhãn 라벨 ラベル");
        }
        return count;
    }
}
