using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Frame cost of a busy UI screen: 500 images of every kind (sliced panels, icons, radial and bar fills,
/// grayscale badges, raw thumbnails) laid out by groups, with 200 labels. Measured first on the headless host with
/// the draw list built (the engine's own CPU per frame), then in the real window with two dressed characters added,
/// where handing the list to the GPU and the buffer swap come on top.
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
            int frame = 0;
            void Step()
            {
                frame++;
                // Something changes every frame, as on a real screen: fills grow, one card fades.
                for (int i = 0; i < screen.fills.Count; i++) screen.fills[i].fillAmount = ((frame + i) % 120) / 120f;
                screen.fade.alpha = 0.5f + 0.5f * MathF.Sin(frame * 0.1f);
                host.Frame();
            }
            double ms = Measure.MedianMs(Step, Frames, Warmup);
            double bytes = Measure.BytesPerCall(Step, Frames, Warmup);
            var list = EngineLoop.drawList;
            string what = $"500 images + {labels} labels";
            rows.Add(($"ui: {what}, all visible, headless frame with draw list (median)", $"{ms:0.000} ms", "< 3 ms"));
            rows.Add(("ui: same screen, allocated per steady-state frame", $"{bytes:0} B", "0 B"));
            rows.Add(("ui: same screen, vertices / draw commands per frame", $"{list.vertexCount} / {list.commandCount}", ""));

            // Layout switched off once laid out, as the screens do with their lists.
            foreach (var g in screen.canvas!.node.GetComponentsInChildren<LayoutGroup>()) g.enabled = false;
            double msNoLayout = Measure.MedianMs(Step, Frames, Warmup);
            rows.Add(("ui: same screen with its layout switched off (median)", $"{msNoLayout:0.000} ms", ""));
        }
        using (var host = HeadlessHost.Start())
        {
            EngineLoop.buildDrawListHeadless = true;
            var (scroll, cards) = BuildScrollList(100);
            host.Frame();
            int frame = 0;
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
        rows.AddRange(Window());
        return rows;
    }

    /// <summary>
    /// The same screen plus two dressed, animating characters in the real window. The frame rate is left free so
    /// the swap shows what the GPU side costs rather than the wait for the next frame.
    /// </summary>
    static IEnumerable<(string, string, string)> Window()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return ("ui: window backend, 500 images + 200 labels + 2 skeletons", "skipped (no DISPLAY; run under xvfb-run)", "");
            yield break;
        }
        const int Measured = 600;
        var host = new Engine.Raylib.RaylibHost();
        var cpu = new double[Measured];
        var submit = new double[Measured];
        var swap = new double[Measured];
        var driver = new double[Measured];
        long bytesBefore = 0, bytesAfter = 0;
        (Canvas canvas, List<Image> fills, CanvasGroup fade) screen = default;
        int frame = 0, skeletonQuads = 0, vertices = 0, batches = 0;
        var data = Path.Combine(Path.GetTempPath(), "vr-bench-ui");
        host.Run(new Engine.Raylib.RaylibHost.Options
        {
            width = 540, height = 960,
            dataPath = data,
            boot = () =>
            {
                Application.targetFrameRate = 10_000;
                screen = BuildGridScreen();
                AddLabels(screen.canvas.node, 200);
                AddCharacters(screen.canvas.node, Path.Combine(data, "art-cache"));
            },
            afterFrame = () =>
            {
                frame++;
                var fills = screen.fills!;
                for (int i = 0; i < fills.Count; i++) fills[i].fillAmount = ((frame + i) % 120) / 120f;
                screen.fade!.alpha = 0.5f + 0.5f * MathF.Sin(frame * 0.1f);
                int k = frame - Warmup - 1;
                if (k == 0) bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                if (k >= 0 && k < Measured)
                {
                    cpu[k] = host.cpuMsLastFrame;
                    submit[k] = host.backend.submitMsLastFrame;
                    swap[k] = host.backend.swapMsLastFrame;
                    driver[k] = host.backend.drawCallMsLastFrame;
                }
                if (k == Measured - 1)
                {
                    bytesAfter = GC.GetAllocatedBytesForCurrentThread();
                    vertices = EngineLoop.drawList.vertexCount;
                    batches = host.backend.batchesLastFrame;
                    skeletonQuads = 0;
                    foreach (var g in screen.canvas!.node.GetComponentsInChildren<Engine.Skeleton.SkeletonGraphic>()) skeletonQuads += g.lastQuadCount;
                }
                return k < Measured - 1;
            },
        });
        if (bytesAfter == 0)
        {
            yield return ("ui: window backend, 500 images + 200 labels + 2 skeletons", "failed (the window did not run)", "");
            yield break;
        }
        static string Median(double[] a) { Array.Sort(a); return $"{a[a.Length / 2]:0.000} ms"; }
        yield return ("ui: window, 500 images + 200 labels + 2 dressed skeletons, engine CPU per frame (median)", Median(cpu), "< 3 ms");
        var own = new double[Measured];
        for (int i = 0; i < Measured; i++) own[i] = cpu[i] - driver[i];
        yield return ("ui: window, of which submitting the draw list to the GPU (median)", Median(submit), "");
        yield return ("ui: window, of which inside the GL draw calls (software GL's vertex stage) (median)", Median(driver), "");
        yield return ("ui: window, engine CPU per frame outside the GL draw calls (median)", Median(own), "");
        yield return ("ui: window, buffer swap (GPU work; software GL under Xvfb) (median)", Median(swap), "");
        yield return ("ui: window, allocated per steady-state frame (whole loop)", $"{(bytesAfter - bytesBefore) / (double)(Measured - 1):0} B", "0 B");
        yield return ("ui: window, vertices / draw calls / skeleton quads per frame", $"{vertices} / {batches} / {skeletonQuads}", "");
    }

    /// <summary>Two characters of the shipped rig, dressed in different outfits and playing the idle loop.</summary>
    static void AddCharacters(Node parent, string cacheFolder)
    {
        var rig = Game.Art.CharacterRigData.Load(Content.root);
        var source = rig.TextureSource(new Game.Art.ArtTextureCache(rig.art, cacheFolder, null, 0.5f));
        string[][] outfits =
        {
            new[] { "hair_twintails_sky", "eyes_round_violet", "mouth_smile", "cheeks_blush", "shirt_sailor_navy", "skirt_pleated_pink", "shoes_maryjane_plum" },
            new[] { "hair_bob_cocoa", "eyes_round_teal", "mouth_smile", "cheeks_blush", "shirt_sailor_navy", "skirt_pleated_navy", "shoes_maryjane_plum" },
        };
        for (int i = 0; i < outfits.Length; i++)
        {
            var rt = Child(parent, "character" + i, new Vector2(480, 610));
            rt.anchoredPosition = new Vector2(-270 + 540 * i, -600);
            rt.node.localScale = new Vector3(0.5f, 0.5f, 1);
            var g = rt.node.AddComponent<Engine.Skeleton.SkeletonGraphic>();
            g.textures = source;
            g.startingAnimation = rig.idleAnimation;
            g.skeletonData = rig.skeleton;
            Dress(g.skeleton!, rig, outfits[i], Color.FromHex(i == 0 ? "#FFE0CC" : "#C98F6B"));
        }
    }

    /// <summary>Puts the base skins and then <paramref name="skins"/> on a skeleton, body slots tinted.</summary>
    static void Dress(Engine.Skeleton.Skeleton skeleton, Game.Art.CharacterRigData rig, IEnumerable<string> skins, Color body)
    {
        var combined = new Engine.Skeleton.Skin("outfit");
        foreach (var name in rig.baseSkins.Concat(skins)) combined.AddSkin(rig.skeleton.FindSkin(name)!);
        skeleton.SetSkin(combined);
        skeleton.SetSlotsToSetupPose();
        foreach (var s in rig.bodySlots) skeleton.FindSlot(s)!.SetColor(body);
    }

    sealed class Art
    {
        public readonly Texture atlas = Texture.Solid(256, 256, new Color32(255, 255, 255, 255), "atlas");
        public readonly Sprite panel, icon, ring;
        public readonly Texture thumb = Texture.Solid(64, 64, new Color32(200, 180, 255, 255), "thumb");
        public Art()
        {
            panel = new Sprite(atlas, new Engine.Rect(0, 0, 96, 96), border: new Vector4(24, 24, 24, 24));
            icon = new Sprite(atlas, new Engine.Rect(96, 0, 64, 64));
            ring = new Sprite(atlas, new Engine.Rect(160, 0, 96, 96));
        }
    }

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
        fills.Add(ring);
        var badge = Child(card.node, "lock", new Vector2(24, 24));
        badge.anchoredPosition = new Vector2(30, 30);
        var b = badge.node.AddComponent<Image>();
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
        for (int i = 0; i < 9; i++) Child(bar.node, "top" + i, Vector2.Zero).node.AddComponent<Image>().sprite = art.icon;
        var grid = Child(canvas.node, "grid", new Vector2(1060, 1700));
        grid.anchoredPosition = new Vector2(0, -80);
        var gl = grid.node.AddComponent<GridLayoutGroup>();
        gl.cellSize = new Vector2(100, 100); gl.spacing = new Vector2(6, 6);
        gl.padding = new RectOffset(4, 4, 4, 4);
        for (int i = 0; i < 98; i++) Card(grid.node, art, fills, i);
        var fade = grid.node.GetChild(0).AddComponent<CanvasGroup>();
        return (canvas, fills, fade);
    }

    static (ScrollRect scroll, int cards) BuildScrollList(int cards)
    {
        var art = new Art();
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
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        var gl = content.node.AddComponent<GridLayoutGroup>();
        gl.cellSize = new Vector2(300, 300); gl.spacing = new Vector2(20, 20);
        gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount; gl.constraintCount = 3;
        content.node.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        sr.viewport = vp; sr.content = content;
        for (int i = 0; i < cards; i++) Card(content.node, art, fills, i);
        return (sr, cards);
    }

    static int AddLabels(Node parent, int count)
    {
        var root = Child(parent, "labels", new Vector2(1080, 1920));
        for (int i = 0; i < count; i++)
        {
            var rt = Child(root.node, "label" + i, new Vector2(200, 40));
            rt.anchoredPosition = new Vector2(-440 + (i % 5) * 220, 900 - (i / 5) * 46);
            rt.node.AddComponent<Label>().text = $"Label {i} · Nhãn 라벨 ラベル";
        }
        return count;
    }
}
