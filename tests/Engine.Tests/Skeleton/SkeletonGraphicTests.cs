/*
 * Checks drawing from two sides: SkeletonRenderer.Render is fed a sink that records its quads, and
 * the SkeletonGraphic component runs inside a headless host whose draw list is read back. Both use
 * the rig from SkeletonFixtures and the texture lookups built by Textures, which can log each name
 * asked for. The component tests follow a fixed path: build a node under a canvas, assign the
 * data, step frames, then read vertices or track time. They go through static engine state
 * (EngineLoop, Time), so the host is created first and disposed last.
 */
using System.Numerics;
using Engine.Skeleton;
using Xunit;

namespace Engine.Tests.Skeleton;

public class SkeletonGraphicTests
{
    /// <summary>
    /// Keeps quads in the order they arrive, so an index into the list is a position in the draw
    /// order. The uv rectangle is dropped here; Sprite_regions_draw_with_their_uv_rectangle checks
    /// it through TryResolve instead.
    /// </summary>
    sealed class RecordingSink : ISkeletonQuadSink
    {
        public readonly List<(Texture? Texture, Vector2[] Corners, Color32 Color)> quads = new();

        public void AddQuad(Texture? texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Color32 color) =>
            quads.Add((texture, [bl, tl, tr, br], color));
    }

    // One named 1x1 texture per art or path name; "face/eyes_round_closed" is left out on purpose.
    static SkeletonTextureSource Textures(List<string>? asked = null)
    {
        // Returns the same Texture for a repeated name. The log entry in Make is written before
        // the null check, so failed lookups are counted as well as successful ones.
        var made = new Dictionary<string, Texture>();
        Texture? Make(string name)
        {
            asked?.Add(name);
            if (name == "face/eyes_round_closed") return null;
            if (!made.TryGetValue(name, out var t)) made[name] = t = Texture.Solid(1, 1, new Color32(255, 255, 255, 255), name);
            return t;
        }
        var atlas = Texture.Solid(64, 32, new Color32(255, 255, 255, 255), "atlas");
        // Only "arm" resolves to a sprite, cut from the atlas at x 16 with width 16. That is why
        // the arm quad reports the texture name "atlas" and not its own.
        return new SkeletonTextureSource(
            vectorArt: Make,
            sprites: name => name == "arm" ? new Sprite(atlas, new Rect(16, 0, 16, 32)) : null,
            textures: Make);
    }

    [Fact]
    public void Renderer_emits_visible_attachments_in_draw_order_with_combined_colours()
    {
        var skeleton = SkeletonFixtures.NewRig();
        var combined = new Skin("combined");
        combined.AddSkin(skeleton.data.FindSkin("hair/bob")!);
        combined.AddSkin(skeleton.data.FindSkin("pet/cat")!);
        skeleton.SetSkin(combined);
        skeleton.UpdateWorldTransform();
        skeleton.FindSlot("hair_front")!.SetColor(new Color(1f, 1f, 1f, 0f)); // invisible: skipped
        var sink = new RecordingSink();
        var asked = new List<string>();
        var textures = Textures(asked);

        // World transforms must be up to date before this call, since the corners checked below
        // depend on them. The tint multiplies the slot colour: the body's alpha is 1 x 0.5 x 255 =
        // 127.5, rounded to 128, and the pet's is 128 x 0.5 = 64.
        int count = SkeletonRenderer.Render(skeleton, textures, sink, new Color(1f, 1f, 1f, 0.5f));

        // Of the seven slots, the shirt has no attachment under this skin and hair_front is
        // transparent, which leaves five quads in slot order.
        Assert.Equal(["hair/bob/back", "atlas", "body/torso", "face/eyes_round_open", "pet/cat"], sink.quads.Select(q => q.Texture!.name));
        Assert.Equal(5, count);
        // body: slot #FFEEDD, tint alpha 0.5; pet: slot #80808080 x tint 0.5
        Assert.Equal(new Color32(255, 238, 221, 128), sink.quads[2].Color);
        Assert.Equal(new Color32(128, 128, 128, 64), sink.quads[4].Color);
        // body quad: 100x200 from the bottom centre, on the torso at (0, 150)
        Assert.Equal([new(-50f, 150f), new(-50f, 350f), new(50f, 350f), new(50f, 150f)], sink.quads[2].Corners);

        // Drawing again asks nobody: names resolve once, misses included.
        skeleton.SetAttachment("eyes", "eyes_closed");
        // The first pass meets the closed eyes for the first time and gets null; the second would
        // ask again if that miss were not remembered, and the name would then appear twice in the
        // log.
        SkeletonRenderer.Render(skeleton, textures, sink, Color.white);
        SkeletonRenderer.Render(skeleton, textures, sink, Color.white);
        Assert.Equal(asked.Distinct(), asked);
        Assert.Contains("face/eyes_round_closed", asked);
    }

    [Fact]
    public void Sprite_regions_draw_with_their_uv_rectangle()
    {
        var skeleton = SkeletonFixtures.NewRig();
        var textures = Textures();
        var arm = (QuadAttachment)skeleton.FindSlot("arm_back")!.attachment!;
        Assert.True(textures.TryResolve(arm, out var texture, out var uv));
        Assert.Equal("atlas", texture!.name);
        // The sprite rectangle divided by the 64x32 atlas: x 16/64 = 0.25, width 16/64 = 0.25,
        // height 32/32 = 1.
        Assert.Equal(new Rect(0.25f, 0f, 0.25f, 1f), uv);
        Assert.False(textures.TryResolve(new VectorAttachment("x", "face/eyes_round_closed"), out _, out _));
    }

    [Fact]
    public void Graphic_draws_the_skeleton_at_its_node_and_mirrors_with_the_node()
    {
        using var host = HeadlessHost.Start();
        EngineLoop.buildDrawListHeadless = true;
        var canvas = Canvas.Create();
        var node = new Node("character", canvas.node);
        var graphic = node.AddComponent<SkeletonGraphic>();
        var rt = node.rectTransform!;
        // Both anchors at zero make the anchored position count from the canvas corner, so the
        // node's origin lands at (540, 500) and the vertex positions can be worked out by hand.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(540f, 500f);
        graphic.textures = Textures();
        graphic.skeletonData = SkeletonFixtures.LoadRig();

        host.Frame();
        Assert.Equal(3, graphic.lastQuadCount); // arm, body, eyes from the default skin
        // Each quad adds four vertices, so index 4 starts the second one. The body's corner (-50,
        // 150) plus the node's (540, 500) gives (490, 650).
        var bodyCorner = EngineLoop.drawList.vertices[4].position; // second quad, bottom-left
        Assert.Equal(new Vector2(490f, 650f), bodyCorner);

        node.localScale = new Vector3(-1f, 1f, 1f);
        host.Frame();
        // The same vertex after mirroring: x becomes 540 + 50 = 590 while y stays put.
        Assert.Equal(new Vector2(590f, 650f), EngineLoop.drawList.vertices[4].position);

        graphic.color = new Color(1f, 1f, 1f, 0f);
        host.Frame();
        Assert.Equal(0, EngineLoop.drawList.vertexCount);
    }

    [Fact]
    public void Graphic_advances_its_state_each_frame_with_scaled_or_real_time()
    {
        using var host = HeadlessHost.Start();
        var node = new Node("machine", Canvas.Create().node);
        var graphic = node.AddComponent<SkeletonGraphic>();
        graphic.startingAnimation = "idle";
        graphic.initialSkin = "hair/bob";
        // Assigned after the skin and animation names because the skeleton and state are expected
        // to exist on the very next lines, before a frame has run.
        graphic.skeletonData = SkeletonFixtures.LoadRig();
        Assert.Equal("hair_back", graphic.skeleton!.FindSlot("hair_back")!.attachment!.name);
        var entry = graphic.state!.GetCurrent(0)!;
        Assert.True(entry.loop);

        // 30 frames of 1/60 s make 0.5 s of track time. Later steps of 15 frames are 0.25 s each,
        // doubled to 0.5 s once timeScale is 2.
        host.StepFrames(30, 1f / 60f);
        Assert.Equal(0.5f, entry.trackTime, 3);
        Assert.Equal(5f, graphic.skeleton.FindBone("torso")!.rotation, 2);

        graphic.timeScale = 2f;
        host.StepFrames(15, 1f / 60f);
        Assert.Equal(1f, entry.trackTime, 3);

        Time.timeScale = 0f;
        host.StepFrames(15, 1f / 60f);
        Assert.Equal(1f, entry.trackTime, 3);
        // Real time ignores the stopped global clock but still obeys the graphic's own timeScale,
        // so the track moves from 1 to 1.5.
        graphic.unscaledTime = true;
        host.StepFrames(15, 1f / 60f);
        Assert.Equal(1.5f, entry.trackTime, 3);

        graphic.freeze = true;
        host.StepFrames(15, 1f / 60f);
        Assert.Equal(1.5f, entry.trackTime, 3);

        // Clearing the data drops the skeleton at once; the extra frame proves that the component
        // can still update and draw without one.
        graphic.skeletonData = null;
        Assert.Null(graphic.skeleton);
        host.Frame();
    }
}
