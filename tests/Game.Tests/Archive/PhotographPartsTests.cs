/*
 * Tests three small pieces of the archive screens without a running game: the filter tint laid
 * over a character, the size of the photograph preview, and the column layout of the archive grid.
 * Each test builds the nodes it needs in code, feeds them one record, picture or width, and reads
 * back the resulting colour, size or spacing. A headless host is started with each test instance
 * and disposed after it.
 */
using System.Numerics;
using Engine;
using Game.Screens;

namespace Game.Tests.Archive;

/// <summary>The pieces of the photograph and the archive that stand on their own: filter overlay, preview size, grid spread.</summary>
public sealed class PhotographPartsTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the smallest tree the filter works on: a root holding the filter and a child with the
    /// overlay image under the name the filter class defines. The colour list is filled in by hand,
    /// and has to be there before a test calls Construct.
    /// </summary>
    static (CharacterFilter filter, RawImage overlay) Overlay()
    {
        var root = new Node("Character");
        root.AddComponent<RectTransform>();
        var overlay = new Node(CharacterFilter.FilterNodeName, root).AddComponent<RawImage>();
        var filter = root.AddComponent<CharacterFilter>();
        filter._colors = CharacterFactory.FilterColors.ToList();
        return (filter, overlay);
    }

    /// <summary>
    /// The alpha shown is 0.4 times the record's strength, so 0.5 gives 0.2. An index past the list
    /// falls back to colour 7, as 99 does here.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 3, 0.4f)]
    [InlineData(3, 0.5f, 3, 0.2f)]
    [InlineData(1, 0f, 1, 0f)]
    [InlineData(99, 1f, 7, 0.4f)]
    public void The_overlay_takes_the_filter_colour_at_the_record_strength(int index, float strength, int shownColour, float alpha)
    {
        var (filter, overlay) = Overlay();
        filter.Construct(new ArchiveData { filterIndex = index, filterAlpha = strength });
        var expected = CharacterFactory.FilterColors[shownColour];
        Assert.Equal((expected.r, expected.g, expected.b), (overlay.color.r, overlay.color.g, overlay.color.b));
        Assert.Equal(alpha, overlay.color.a, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_filter_is_a_clear_overlay(int index)
    {
        var (filter, overlay) = Overlay();
        // Starts from opaque white, so the clear colour asserted below can only come from
        // Construct.
        overlay.color = Color.white;
        filter.Construct(new ArchiveData { filterIndex = index });
        Assert.Equal(new Color(0, 0, 0, 0), overlay.color);
    }

    /// <summary>
    /// The height follows the picture's own ratio: 700×880 gives 500 × 880 / 700 = 628.5714.
    /// </summary>
    [Theory]
    [InlineData(400, 400, 500, 500)]
    [InlineData(800, 400, 500, 250)]
    [InlineData(700, 880, 500, 628.5714f)]
    public void The_preview_shows_the_picture_500_wide_inside_a_100_unit_border(int w, int h, float shownW, float shownH)
    {
        var preview = PhotographPreview.Build().GetComponent<PhotographPreview>()!;
        preview.Construct(new Sprite(Texture.FromRgba(w, h, new byte[w * h * 4])));
        Assert.Equal(shownW, preview.picture.rectTransform!.sizeDelta.X, 3);
        Assert.Equal(shownH, preview.picture.rectTransform.sizeDelta.Y, 3);
        Assert.Equal(shownW + 100, preview.container.sizeDelta.X, 3);
        Assert.Equal(shownH + 100, preview.container.sizeDelta.Y, 3);
        // Not saved: nothing says where, and OK alone takes the middle of its row.
        Assert.False(preview.savedLabel.node.parent!.activeSelf);
        Assert.False(preview.openFolderButton.node.activeSelf);
        Assert.Equal(0f, preview.okButton.rectTransform!.anchoredPosition.X);
    }

    /// <summary>
    /// A width of 1000 holds three cells of 300, and the 100 left over is shared by four gaps of
    /// 25. The inset is that gap cut to a whole number (21.5 becomes 21). A width below one cell
    /// still gives one column, with no negative gap.
    /// </summary>
    [Theory]
    [InlineData(1000, 300, 3, 25f, 25)]
    [InlineData(986, 300, 3, 21.5f, 21)]
    [InlineData(1200, 300, 4, 0f, 0)]
    [InlineData(250, 300, 1, 0f, 0)]
    public void The_grid_spreads_whole_columns_evenly(float width, float cell, int columns, float gap, int inset)
    {
        Assert.Equal((columns, gap, inset), ArchiveSmartGird.Layout(width, cell));
        var grid = new Node("Grid").AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(cell, cell);
        // The vertical spacing of 30 must come through Apply unchanged; only the horizontal one is
        // replaced.
        grid.spacing = new Vector2(0, 30);
        ArchiveSmartGird.Apply(grid, width);
        Assert.Equal(columns, grid.constraintCount);
        Assert.Equal((inset, inset), (grid.padding.left, grid.padding.right));
        Assert.Equal(new Vector2(gap, 30), grid.spacing);
    }
}
