/*
 * Checks the geometry, texture coordinates, colours and draw commands that UI images produce, by
 * reading the draw lists and never any pixels. A test starts a headless host first, then builds
 * nodes, then asks for a list: Ui.Draw takes one image, while Ui.DrawFrame takes the host and
 * serves the tests about batching and inherited alpha. The single-image tests build their subject
 * through At, so that positions in the list equal plain rectangle coordinates. Positions run
 * upwards from the lower-left corner, but v runs down from the texture's top row, hence the 1 - y
 * in the uv checks.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ImageTests
{
    // An image whose world rectangle is (x, y, w, h): lower-left anchored on the canvas.
    private static Image At(float x, float y, float w, float h, Sprite? sprite = null)
    {
        // Makes a new canvas on each call, so two images from this helper are not siblings; tests
        // that need siblings create one canvas themselves.
        var canvas = Canvas.Create();
        var n = new Node("img", canvas.node);
        var img = n.AddComponent<Image>();
        var rt = n.rectTransform!;
        // With both anchors and the pivot at zero, anchoredPosition is the lower-left corner and
        // sizeDelta the full size. Any other anchors would make the x, y, w, h arguments mean
        // something else.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y); rt.sizeDelta = new Vector2(w, h);
        img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// The sprite cuts (50, 20, 100, 40) out of a 200×100 texture, so u runs from 50/200 = 0.25 to
    /// 150/200 = 0.75, and v from 20/100 = 0.2 to 60/100 = 0.6.
    /// </summary>
    [Fact]
    public void Simple_image_is_one_quad_over_its_rectangle_with_the_sprite_uvs_and_colour()
    {
        using var host = HeadlessHost.Start();
        var tex = Ui.Tex(200, 100);
        var img = At(100, 200, 300, 150, new Sprite(tex, new Engine.Rect(50, 20, 100, 40)));
        img.color = new Color(1, 0.5f, 0, 1);
        var list = Ui.Draw(img);
        Assert.Equal(4, list.vertexCount);
        Assert.Equal(Engine.Rect.MinMax(100, 200, 400, 350), Ui.Bounds(list));
        // Top-left corner of the rectangle shows the sprite's first row: v is measured from the top.
        Assert.Equal(new Vector2(0.25f, 0.2f), Ui.UvAt(list, new Vector2(100, 350)));
        Assert.Equal(new Vector2(0.75f, 0.6f), Ui.UvAt(list, new Vector2(400, 200)));
        // A channel of 0.5 is 127.5 in bytes and is expected to round up to 128, not be cut to
        // 127.
        Assert.Equal(new Color32(255, 128, 0, 255), list.vertices[0].color);
        Assert.Same(tex, list.commands[0].texture);
    }

    /// <summary>
    /// The inner cuts lie one border in from each edge: for 300×200 the x cuts are 10 and 300 - 30
    /// = 270, the y cuts 20 and 200 - 40 = 160. In the second case the borders need 120 units but
    /// have 40, so both shrink to a third and the middle column has no width. The height still
    /// fits, so the y cuts stay unscaled.
    /// </summary>
    [Theory]
    // rect w, h; border l, b, r, t (texture 100x100); expected x and y cuts from the lower-left corner
    [InlineData(300, 200, 10, 20, 30, 40, new float[] { 0, 10, 270, 300 }, new float[] { 0, 20, 160, 200 })]
    // Narrower than the borders: the left and right borders shrink in proportion (30 and 90 → 10 and 30).
    [InlineData(40, 200, 30, 20, 90, 40, new float[] { 0, 10, 10, 40 }, new float[] { 0, 20, 160, 200 })]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle(float w, float h, float l, float b, float r, float t, float[] xs, float[] ys)
    {
        using var host = HeadlessHost.Start();
        var sprite = new Sprite(Ui.Tex(100, 100), border: new Vector4(l, b, r, t));
        var img = At(0, 0, w, h, sprite);
        img.type = ImageType.Sliced;
        var list = Ui.Draw(img);
        // Reduces the mesh to its grid lines: the distinct x positions, sorted, must be the cuts
        // and nothing else.
        var xsSeen = list.vertices.ToArray().Select(v => v.position.X).Distinct().OrderBy(v => v).ToArray();
        var ysSeen = list.vertices.ToArray().Select(v => v.position.Y).Distinct().OrderBy(v => v).ToArray();
        // The expected cuts need Distinct too, because in the narrow case both inner cuts fall on
        // x = 10.
        Assert.Equal(xs.Distinct().ToArray(), xsSeen);
        Assert.Equal(ys, ysSeen);
        // Corner cells show the corner of the texture unstretched: the inner corner of the top-left cell
        // sits at u = left border, v = top border (v from the top row).
        Assert.Contains(new Vector2(l / 100f, t / 100f), Ui.UvsAt(list, new Vector2(xs[1], ys[2])));
        // The same check for the lower-right cell: with r = 30 and b = 20 its inner corner shows u
        // = 0.7, v = 0.8. The lookup returns several uvs since neighbouring cells can meet at one
        // position with different uvs, as the shrunken borders do.
        Assert.Contains(new Vector2(1 - r / 100f, 1 - b / 100f), Ui.UvsAt(list, new Vector2(xs[2], ys[1])));
        // The summed area must equal the rectangle, which catches cells that overlap as well as
        // cells that are missing.
        Assert.Equal(w * h, Ui.Area(list), 2);
    }

    [Fact]
    public void Sliced_image_without_centre_leaves_the_middle_open_and_a_borderless_sprite_draws_simple()
    {
        using var host = HeadlessHost.Start();
        var img = At(0, 0, 300, 200, new Sprite(Ui.Tex(100, 100), border: new Vector4(10, 10, 10, 10)));
        img.type = ImageType.Sliced;
        img.fillCenter = false;
        var list = Ui.Draw(img);
        // Nine cells less the centre, with four vertices each, as cells do not share vertices.
        Assert.Equal(8 * 4, list.vertexCount);
        Assert.False(Ui.Covers(list, new Vector2(150, 100)));
        Assert.True(Ui.Covers(list, new Vector2(5, 100)));

        // The type is still Sliced and fillCenter still false here. Without a border there is
        // nothing to slice, so the whole sprite must come out as one quad instead of an open
        // middle.
        img.sprite = new Sprite(Ui.Tex(100, 100));
        Assert.Equal(4, Ui.Draw(img).vertexCount);
    }

    /// <summary>
    /// The visible strip is the amount times the side, measured from the origin: 0.25 of 200 is 50
    /// units, so from the right it spans 150 to 200; 0.3 of 100 from the top spans 70 to 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.25f, 150, 0, 200, 100)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Bottom, 0.3f, 0, 0, 200, 30)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Top, 0.3f, 0, 70, 200, 100)]
    public void Linear_fill_shows_the_share_from_its_origin_with_matching_uvs(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var host = HeadlessHost.Start();
        var img = At(0, 0, 200, 100, new Sprite(Ui.Tex(64, 64)));
        // fillOrigin is a plain int whose meaning depends on fillMethod, which is why the cases
        // cast a different enum for each method.
        img.type = ImageType.Filled; img.fillMethod = method; img.fillOrigin = origin; img.fillAmount = amount;
        var list = Ui.Draw(img);
        Ui.AssertRect(Engine.Rect.MinMax(x0, y0, x1, y1), Ui.Bounds(list));
        // The texture is cut, not squeezed: each corner keeps the uv it has in the full image.
        foreach (var v in list.vertices)
        {
            Assert.Equal(v.position.X / 200f, v.uv.X, 4);
            Assert.Equal(1 - v.position.Y / 100f, v.uv.Y, 4);
        }
    }

    /// <summary>
    /// The share equals the amount in each case. From the bottom, clockwise heads left, so 0.25
    /// fills the lower-left quarter. At 0.125 the edge reaches the lower-left corner, leaving a
    /// triangle of 0.5 × 0.5 / 2 = 0.125. Radial180 turns about the middle of an edge and Radial90
    /// about a corner, so half of the latter ends on the diagonal.
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount, covered area share, a point inside, a point outside (unit square, y up)
    [InlineData(FillMethod.Radial360, (int)Origin360.Bottom, true, 0.25f, 0.25f, 0.2f, 0.2f, 0.8f, 0.2f)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Bottom, false, 0.25f, 0.25f, 0.8f, 0.2f, 0.2f, 0.2f)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Bottom, true, 0.125f, 0.125f, 0.4f, 0.1f, 0.6f, 0.1f)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Top, true, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f, 0.5f)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Left, true, 0.875f, 0.875f, 0.9f, 0.1f, 0.1f, 0.4f)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Right, false, 0.5f, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f)]
    [InlineData(FillMethod.Radial180, (int)Origin180.Bottom, true, 0.5f, 0.5f, 0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData(FillMethod.Radial180, (int)Origin180.Bottom, false, 0.5f, 0.5f, 0.75f, 0.5f, 0.25f, 0.5f)]
    [InlineData(FillMethod.Radial180, (int)Origin180.Left, true, 0.5f, 0.5f, 0.5f, 0.75f, 0.5f, 0.25f)]
    [InlineData(FillMethod.Radial90, (int)Origin90.BottomLeft, true, 0.5f, 0.5f, 0.2f, 0.8f, 0.8f, 0.2f)]
    [InlineData(FillMethod.Radial90, (int)Origin90.TopRight, false, 0.5f, 0.5f, 0.2f, 0.8f, 0.8f, 0.2f)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Bottom, true, 1f, 1f, 0.5f, 0.01f, -1f, -1f)]
    public void Radial_fill_sweeps_from_its_origin_in_its_direction(FillMethod method, int origin, bool clockwise, float amount, float share, float inX, float inY, float outX, float outY)
    {
        using var host = HeadlessHost.Start();
        // A non-square rectangle: the sweep is measured across the picture, not in world angles.
        var img = At(0, 0, 400, 200, new Sprite(Ui.Tex(32, 32)));
        img.type = ImageType.Filled; img.fillMethod = method; img.fillOrigin = origin; img.fillClockwise = clockwise; img.fillAmount = amount;
        var list = Ui.Draw(img);
        // Compares areas rounded to whole square units, out of 80,000 for the full rectangle.
        Assert.Equal(share * 400 * 200, Ui.Area(list), 0);
        Assert.True(Ui.Covers(list, new Vector2(inX * 400, inY * 200)), "point that should be filled");
        // The full fill has no empty point to probe, so its case passes -1 to skip this check.
        if (outX >= 0) Assert.False(Ui.Covers(list, new Vector2(outX * 400, outY * 200)), "point that should be empty");
        // Includes the vertices made where the sweep edge cuts the rectangle: their uv must follow
        // their position, or the picture would warp as the fill moves.
        foreach (var v in list.vertices)
        {
            Assert.Equal(v.position.X / 400f, v.uv.X, 4);
            Assert.Equal(1 - v.position.Y / 200f, v.uv.Y, 4);
        }
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a clamp made
    /// only of comparisons would let it through; it must read back as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        using var host = HeadlessHost.Start();
        var img = At(0, 0, 10, 10);
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void An_empty_fill_or_a_transparent_colour_draws_nothing()
    {
        using var host = HeadlessHost.Start();
        var img = At(0, 0, 100, 100);
        img.type = ImageType.Filled; img.fillAmount = 0;
        Assert.Equal(0, Ui.Draw(img).vertexCount);
        // The fill goes back to full first, so that only the colour can be the reason for the
        // empty list.
        img.fillAmount = 1; img.color = Color.clear;
        Assert.Equal(0, Ui.Draw(img).vertexCount);
    }

    /// <summary>
    /// The 50×100 sprite is limited by the height of 100, so it stays 50 wide and starts at (400 -
    /// 50) / 2 = 175.
    /// </summary>
    [Fact]
    public void Preserve_aspect_centres_the_sprite_at_its_own_proportions()
    {
        using var host = HeadlessHost.Start();
        var img = At(0, 0, 400, 100, new Sprite(Ui.Tex(50, 100)));
        img.preserveAspect = true;
        Assert.Equal(Engine.Rect.MinMax(175, 0, 225, 100), Ui.Bounds(Ui.Draw(img)));
    }

    [Fact]
    public void Native_size_is_the_sprite_size_in_units()
    {
        using var host = HeadlessHost.Start();
        // The size must come from the 120×80 cut and not the 256×128 texture; at 2 pixels per unit
        // that gives 60×40.
        var img = At(0, 0, 10, 10, new Sprite(Ui.Tex(256, 128), new Engine.Rect(0, 0, 120, 80)) { pixelsPerUnit = 2 });
        // Stretched anchors make sizeDelta an offset from the parent's size, so this proves that
        // the resulting size is right whatever the anchors were.
        img.rectTransform!.anchorMax = Vector2.One;
        img.SetNativeSize();
        Assert.Equal(new Vector2(60, 40), img.rectTransform.size);
    }

    [Fact]
    public void Frame_draw_list_batches_same_texture_and_material_and_splits_on_the_grayscale_material()
    {
        using var host = HeadlessHost.Start();
        var tex = Ui.Tex(16, 16);
        var canvas = Canvas.Create();
        Image Add(Material? m)
        {
            // All five images get the same place and size. They overlap, so the last plain one may
            // not join the first two across the grayscale pair.
            var rt = Ui.Rect(canvas.node, "i", new Vector2(50, 50));
            var img = rt.With<Image>();
            img.sprite = new Sprite(tex); img.material = m;
            return img;
        }
        Add(null); Add(null); Add(Material.grayscale); Add(Material.grayscale); Add(null);
        var list = Ui.DrawFrame(host);
        Assert.Equal(new Material?[] { null, Material.grayscale, null }, list.commands.ToArray().Select(c => c.material));
        // A quad takes six indices, so runs of two, two and one images give 12, 12 and 6.
        Assert.Equal(new[] { 12, 12, 6 }, list.commands.ToArray().Select(c => c.indexCount));
    }

    [Fact]
    public void Separate_cards_batch_across_textures_but_overlapping_ones_keep_their_order()
    {
        using var host = HeadlessHost.Start();
        var atlas = Ui.Tex(16, 16, "atlas");
        var thumb = Ui.Tex(16, 16, "thumb");
        var canvas = Canvas.Create();
        // Four cards side by side, each a panel (atlas), a grey badge (atlas + grayscale) and a thumbnail on top.
        for (int i = 0; i < 4; i++)
        {
            // Cards 200 wide at a step of 220 leave gaps of 20, so no card touches another and
            // their parts may be regrouped. Within a card, panel, badge and thumbnail overlap and
            // must keep that order.
            var card = Ui.Rect(canvas.node, "card" + i, new Vector2(200, 200), new Vector2(-330 + 220 * i, 0));
            card.With<Image>().sprite = new Sprite(atlas);
            var badge = Ui.Rect(card.node, "badge", new Vector2(40, 40)).With<Image>();
            badge.sprite = new Sprite(atlas); badge.material = Material.grayscale;
            Ui.Rect(card.node, "thumb", new Vector2(100, 100)).With<RawImage>().texture = thumb;
        }
        var list = Ui.DrawFrame(host);
        var cmds = list.commands.ToArray();
        Assert.Equal(3, cmds.Length);
        Assert.Equal(new[] { "atlas", "atlas", "thumb" }, cmds.Select(c => c.texture!.name));
        Assert.Equal(new Material?[] { null, Material.grayscale, null }, cmds.Select(c => c.material));
        Assert.All(cmds, c => Assert.Equal(4 * 6, c.indexCount));
        // Every quad is still drawn exactly once and indices stay inside the vertex list.
        Assert.Equal(12 * 6, list.indices.Length);
        // Twelve quads with four vertices of their own: fewer distinct indices would mean that a
        // quad was lost or drawn twice.
        Assert.Equal(12 * 4, list.indices.ToArray().Distinct().Count());

        // An overlapping card must draw after the thumbnail below it: no joining past it.
        var over = Ui.Rect(canvas.node, "over", new Vector2(100, 100), new Vector2(-330, 0));
        over.With<Image>().sprite = new Sprite(atlas);
        // Joined to the first atlas command, the new image would vanish beneath the thumbnail, so
        // it needs a fourth command holding only its own quad.
        var after = Ui.DrawFrame(host).commands.ToArray();
        Assert.Equal(4, after.Length);
        Assert.Equal("atlas", after[^1].texture!.name);
        Assert.Equal(6, after[^1].indexCount);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_a_group_that_ignores_its_parents_starts_over()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var outer = Ui.Rect(canvas.node, "outer", new Vector2(500, 500));
        outer.With<CanvasGroup>().alpha = 0.5f;
        var inner = Ui.Rect(outer.node, "inner", new Vector2(400, 400));
        inner.With<CanvasGroup>().alpha = 0.5f;
        var img = Ui.Rect(inner.node, "img", new Vector2(10, 10)).With<Image>();
        img.color = new Color(1, 1, 1, 0.8f);
        var list = Ui.DrawFrame(host);
        // The colour's alpha of 0.8 is 204 in bytes, and the two groups multiply to 0.5 × 0.5.
        Assert.Equal(51, list.vertices[0].color.a); // 204 × 0.25
        Assert.Equal(0.2f, img.effectiveAlpha, 4);

        inner.node.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
        // Only the inner group's 0.5 counts now: 204 × 0.5 = 102.
        Assert.Equal(102, Ui.DrawFrame(host).vertices[0].color.a);
        outer.node.GetComponent<CanvasGroup>()!.alpha = 0;
        // The outer group is invisible; the inner one ignores it for alpha but is still inside a hidden subtree.
        Assert.Equal(0, Ui.DrawFrame(host).vertexCount);
    }
}
