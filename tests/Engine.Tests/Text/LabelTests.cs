/*
 * Checks text labels from measuring and layout through to the draw commands, using the real fonts
 * and a headless host. Make puts a label on the canvas, Frame builds the draw list, and
 * GlyphCommands picks out the commands that draw from the glyph atlas. The atlas is static and
 * outlives a host, so tests that need all glyphs on one page reset the library and load the fonts
 * again first. Other tests cover caching, replacing a full atlas and drawing without allocation.
 */
using System.Numerics;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class LabelTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly Canvas _canvas;

    public LabelTests()
    {
        TextFixture.LoadFonts();
        _host = HeadlessHost.Start(width: 540, height: 960);
        EngineLoop.buildDrawListHeadless = true;
        _canvas = Canvas.Create();
    }

    /// <summary>
    /// Capture is switched off here and not in the test that turns it on, so it is also reset when
    /// that test fails.
    /// </summary>
    public void Dispose()
    {
        Log.capture = false;
        _host.Dispose();
    }

    /// <summary>
    /// The size of 40 is part of several expected numbers, such as the 9 * 40 width of nine
    /// full-width characters.
    /// </summary>
    Label Make(string text, Vector2 size, Vector2 position = default)
    {
        var n = new Node("Label", _canvas.node);
        var label = n.AddComponent<Label>();
        label.text = text;
        label.fontSize = 40;
        n.rectTransform!.sizeDelta = size;
        n.rectTransform.anchoredPosition = position;
        return label;
    }

    /// <summary>
    /// Pages are matched by texture against the current atlas, looked up on each call, so this also
    /// works after the atlas has been replaced.
    /// </summary>
    static IEnumerable<DrawCommand> GlyphCommands() =>
        EngineLoop.drawList.commands.ToArray().Where(c => FontLibrary.atlas.pages.Any(p => p.texture == c.texture));

    [Fact]
    public void Headless_labels_measure_with_the_real_font_metrics()
    {
        var wide = Make("WWWW", new Vector2(1000, 100));
        var narrow = Make("iiii", new Vector2(1000, 100));
        Assert.True(wide.preferredWidth > narrow.preferredWidth * 2);
        Assert.Equal(TextLayout.Measure("WWWW", wide.settings).X, wide.preferredWidth, 3);
        var cjk = Make("写真を保存しました", new Vector2(1000, 100));
        Assert.Equal(9 * 40, cjk.preferredWidth, 0); // full-width characters are one em each
        Assert.Equal(FontLibrary.regular.lineHeight * 40, wide.preferredHeight, 1);
    }

    [Fact]
    public void The_layout_follows_the_rectangle_text_and_settings_and_is_cached_otherwise()
    {
        var label = Make("one two three four five six", new Vector2(1000, 400));
        int layouts = 0;
        label.layoutChanged += _ => layouts++;
        // Layout is done when it is read: this first read makes layout 1, and the two frames reuse
        // it.
        Assert.Single(label.layout.lines);
        _host.Frame();
        _host.Frame();
        Assert.Equal(1, layouts);

        // The narrower rectangle causes layout 2 and the new text layout 3. The two best-fit
        // settings are both made before the size is read, so together they cause layout 4.
        label.rectTransform!.sizeDelta = new Vector2(200, 400);
        Assert.True(label.layout.lines.Count > 2);
        label.text = "one";
        Assert.Single(label.layout.lines);
        label.bestFit = true;
        label.maxSize = 90;
        Assert.Equal(90, label.resolvedFontSize);
        Assert.Equal(4, layouts);

        label.color = Color.red; // only re-tints
        _host.Frame();
        Assert.Equal(4, layouts);
    }

    [Fact]
    public void Labels_are_drawn_from_the_glyph_atlas_in_the_label_colour_and_tag_colours()
    {
        // A fresh atlas: glyphs baked by earlier tests may fill a page part-way through this label.
        FontLibrary.Reset();
        TextFixture.LoadFonts();
        var label = Make("a<color=#00FF00>b</color>c", new Vector2(600, 100));
        label.color = new Color(1, 0, 0, 0.5f);
        _host.Frame();
        var cmd = Assert.Single(GlyphCommands());
        // Three glyphs with two triangles each make 3 * 6 = 18 indices.
        Assert.Equal(18, cmd.indexCount);
        var verts = EngineLoop.drawList.vertices.ToArray();
        // Quad q starts at index q * 6, and the colour of its first vertex stands for the whole
        // glyph.
        var colours = Enumerable.Range(0, 3).Select(q => verts[EngineLoop.drawList.indices[cmd.indexStart + q * 6]].color).ToArray();
        // An alpha of 0.5 is 127.5 of 255 and rounds to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), colours[0]);
        Assert.Equal(new Color32(0, 255, 0, 128), colours[1]); // the tag's colour, faded by the label's alpha
        Assert.Equal(new Color32(255, 0, 0, 128), colours[2]);

        // Blue has full alpha, so the tagged letter keeps its green but is no longer faded.
        label.color = Color.blue;
        _host.Frame();
        cmd = Assert.Single(GlyphCommands());
        verts = EngineLoop.drawList.vertices.ToArray();
        Assert.Equal(new Color32(0, 0, 255, 255), verts[EngineLoop.drawList.indices[cmd.indexStart]].color);
        Assert.Equal(new Color32(0, 255, 0, 255), verts[EngineLoop.drawList.indices[cmd.indexStart + 6]].color);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(777, 1300)]
    public void Glyphs_land_on_whole_window_pixels_and_are_baked_at_the_window_density(int width, int height)
    {
        // The atlas outlives hosts; earlier tests may have filled pages, and this one wants the label on one page.
        FontLibrary.Reset();
        TextFixture.LoadFonts();
        Screen.SetSize(width, height);
        // The fractional position would leave glyphs between pixels if drawing didn't snap them.
        var label = Make("Thời trang 패션", new Vector2(700, 100), new Vector2(3.37f, -11.71f));
        label.fontSize = 33;
        _host.Frame();
        var cmd = Assert.Single(GlyphCommands());
        var list = EngineLoop.drawList;
        var (scale, _, _) = Screen.viewport;
        var page = FontLibrary.atlas.pages[0];
        // In each group of six indices, the first is the bottom-left corner and the third the
        // top-right.
        for (int k = 0; k < cmd.indexCount; k += 6)
        {
            var bl = list.vertices[list.indices[cmd.indexStart + k]];
            var tr = list.vertices[list.indices[cmd.indexStart + k + 2]];
            var a = Screen.WorldToScreen(bl.position);
            var b = Screen.WorldToScreen(tr.position);
            Assert.Equal(MathF.Round(a.X), a.X, 2);
            Assert.Equal(MathF.Round(a.Y), a.Y, 2);
            // The texture span times the page size is the glyph's width in baked pixels. It must
            // equal the width on screen, so one baked pixel covers one window pixel and nothing is
            // resampled.
            Assert.Equal((tr.uv.X - bl.uv.X) * page.width, b.X - a.X, 2);
            // Both subtractions are turned round because texture and window Y grow downwards.
            Assert.Equal((bl.uv.Y - tr.uv.Y) * page.height, a.Y - b.Y, 2);
        }
        var h = FontLibrary.regular.Resolve('h', false);
        Assert.True(FontLibrary.atlas.Contains(h.face, h.glyph, (int)MathF.Round(33 * scale), false));
    }

    [Fact]
    public void Malformed_markup_is_drawn_as_text_and_a_missing_glyph_as_a_box_logged_once()
    {
        Log.capture = true;
        Log.ClearCaptured();
        var bad = Make("<color=nope>x</b> <size=>y", new Vector2(1000, 100));
        // Keep this different from the U+F8FF0 used in FontTests: a missing code point is logged
        // once, so sharing it could leave no entry to find here.
        const string missing = "\U000F8FF1";
        var one = Make("a" + missing, new Vector2(1000, 100));
        var two = Make(missing + missing, new Vector2(1000, 100));
        _host.Frame();
        _host.Frame();
        Assert.Equal("<color=nope>x</b> <size=>y", bad.plainText);
        // Tags that can't be parsed stay in the text, so each character except the spaces gets a
        // quad.
        Assert.Equal(bad.plainText.Count(c => c != ' '), bad.quads.Count);
        Assert.Equal(1, one.layout.missingGlyphs);
        Assert.Equal(2, two.quads.Count); // boxes are drawn
        // Three occurrences in two labels, drawn over two frames, give a single entry.
        Assert.Single(Log.captured, e => e.text.Contains("U+F8FF1"));
        Assert.DoesNotContain(Log.captured, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void A_full_atlas_is_started_afresh_between_frames_and_labels_bake_again()
    {
        var label = Make("Kept on screen 화면", new Vector2(800, 100));
        _host.Frame();
        // Many sizes, as resizing a window through many scales would bake.
        var sizes = Enumerable.Range(0, 40).Select(i => 60f + i * 4).ToArray();
        // 19 characters at 40 sizes, from 60 to 216, are 760 glyphs, enough to fill more than two
        // pages.
        FontLibrary.Prebake(["가나다라마바사아자차카타파하あいうえお"], sizes);
        var old = FontLibrary.atlas;
        Assert.True(old.pages.Count > 2);
        // The textures are collected before the atlas is replaced, so their disposal can be
        // checked afterwards.
        var oldTextures = old.pages.Select(p => p.texture).ToArray();
        int saved = FontLibrary.maxAtlasPages;
        try
        {
            // With the limit below the current page count, the next frame has to start a new
            // atlas.
            FontLibrary.maxAtlasPages = 2;
            _host.Frame();
            Assert.NotSame(old, FontLibrary.atlas);
            Assert.All(oldTextures, t => Assert.True(t.isDisposed));
            // The same frame that drops the old atlas bakes the label again, so no frame goes
            // without its text.
            var cmd = Assert.Single(GlyphCommands());
            Assert.False(cmd.texture!.isDisposed);
            Assert.Equal(label.plainText.Count(c => c != ' '), cmd.indexCount / 6);
            var fresh = FontLibrary.atlas;
            _host.Frame();
            Assert.Same(fresh, FontLibrary.atlas); // a small atlas is kept
            Assert.Single(fresh.pages);
        }
        finally { FontLibrary.maxAtlasPages = saved; }
    }

    [Fact]
    public void Drawing_unchanged_labels_allocates_nothing()
    {
        var labels = Enumerable.Range(0, 50).Select(i => Make($"<b>Label</b> {i} <color=orange>Thời trang</color> 패션 ファッション", new Vector2(900, 60), new Vector2(0, i * 30 - 700))).ToArray();
        var list = new DrawList();
        // The first builds do the layout, bake the glyphs and grow the list's buffers, all of
        // which may allocate; they must come before the measurement.
        SceneRenderer.Build(list);
        SceneRenderer.Build(list);
        labels[3].color = Color.red; // a re-tint reuses the cached quads too
        // The counter covers this thread alone, so work on other threads doesn't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) SceneRenderer.Build(list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At least 20 glyphs of 4 vertices for each of the 50 labels, over 4000 in all, prove that
        // the loop really drew text and didn't pass by doing nothing.
        Assert.True(list.vertexCount > 50 * 20 * 4);
    }

    [Fact]
    public void Canvas_group_alpha_fades_labels_and_hidden_labels_draw_nothing()
    {
        var label = Make("Fade", new Vector2(400, 100));
        var group = _canvas.node.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        _host.Frame();
        var cmd = Assert.Single(GlyphCommands());
        // The label's own alpha is 1, so the group's 0.5 alone gives 128.
        Assert.Equal(128, EngineLoop.drawList.vertices[EngineLoop.drawList.indices[cmd.indexStart]].color.a);
        label.node.SetActive(false);
        _host.Frame();
        Assert.Empty(GlyphCommands());
    }
}
