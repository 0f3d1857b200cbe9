using Engine;
using Game.Screens;

namespace Game.Tests;

/// <summary>
/// What the dress-up pictures say at a glance: each slot tab its own slot, each face item its own part, each decor
/// its own motif.
/// </summary>
public sealed class ItemArtTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();

    public void Dispose() => _game.Dispose();

    static void EnsureCatalogue()
    {
        if (Objects.FindObjectOfType<CostumeManager>() == null) new Node("CostumeManager").AddComponent<CostumeManager>();
    }

    static byte[] Pixels(Sprite? sprite) => Assert.IsType<byte[]>(sprite?.texture?.pixels);

    /// <summary>The box of the pixels at least this opaque: the item's own, above the faint mannequin.</summary>
    /// <summary>The share of pixels where the two pictures differ by more than a faint shade.</summary>
    static double Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int k = 0; k < a.Length; k += 4)
        {
            int d = Math.Max(Math.Max(Math.Abs(a[k] - b[k]), Math.Abs(a[k + 1] - b[k + 1])), Math.Max(Math.Abs(a[k + 2] - b[k + 2]), Math.Abs(a[k + 3] - b[k + 3])));
            if (d > 40) n++;
        }
        return n / (a.Length / 4.0);
    }

    static (int x0, int y0, int x1, int y1)? SolidBox(byte[] px, int size, byte alpha = 100)
    {
        int x0 = size, y0 = size, x1 = -1, y1 = -1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (px[(y * size + x) * 4 + 3] < alpha) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    [Fact]
    public void Every_tab_icon_is_a_solid_picture_of_its_own()
    {
        var icons = DressUpBuilder.TabOrder.Select(t => (t, px: Pixels(SlotIcons.Get(t)))).ToList();
        int n = SlotIcons.Size * SlotIcons.Size;
        foreach (var (type, px) in icons)
        {
            int opaque = 0;
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 200) opaque++;
            // A near-blank icon (a faint face, a dot) is what a tab must not show.
            Assert.True(opaque > n / 8, $"{type}: only {opaque} opaque pixels");
        }
        var faults = new List<string>();
        for (int i = 0; i < icons.Count; i++)
            for (int j = i + 1; j < icons.Count; j++)
            {
                double d = Differing(icons[i].px, icons[j].px);
                if (d < 0.1) faults.Add($"{icons[i].t} and {icons[j].t} look alike ({d:P0} differs)");
            }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData(CostumeType.Eyes)]
    [InlineData(CostumeType.Mouth)]
    [InlineData(CostumeType.Cheekbone)]
    // Shoes are shown as the pair alone, close up, not on the mannequin's feet.
    [InlineData(CostumeType.Shoes)]
    public void Small_items_fill_their_thumbnail_around_its_middle(CostumeType type)
    {
        EnsureCatalogue();
        int size = ItemThumbnails.Size;
        var faults = new List<string>();
        var items = CostumeManager.costumes.Where(c => c.type == type).ToList();
        Assert.NotEmpty(items);
        foreach (Costume item in items)
        {
            byte[] px = Pixels(ItemThumbnails.Get(item));
            if (SolidBox(px, size) is not var (x0, y0, x1, y1))
            {
                faults.Add($"{item.skin}: nothing solid");
                continue;
            }
            float side = MathF.Max(x1 - x0, y1 - y0) + 1, cx = (x0 + x1) / 2f / size, cy = (y0 + y1) / 2f / size;
            // A tiny mark on a large blank face, or a frame pulled off the part, is the fault.
            if (side < size * 0.4f) faults.Add($"{item.skin}: the part is {side} of {size} pixels");
            if (Math.Abs(cx - 0.5f) > 0.15f || Math.Abs(cy - 0.5f) > 0.15f) faults.Add($"{item.skin}: centred at {cx:0.00}, {cy:0.00}");
            // The face under a part fades out, and shoes have no legs above them: no corner of the square is painted.
            if (px[3] != 0 || px[(size * size - 1) * 4 + 3] != 0) faults.Add($"{item.skin}: the mannequin fills the corners");
            // Nor does the pale face fill show as a faint block: only its lines are kept.
            int pale = 0;
            for (int i = 0; i < px.Length; i += 4)
                if (px[i + 3] is > 0 and < 90 && (0.3f * px[i] + 0.59f * px[i + 1] + 0.11f * px[i + 2]) / 255f > 0.85f) pale++;
            if (pale > size * size / 50) faults.Add($"{item.skin}: {pale} pixels of pale face fill");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Decor_thumbnails_differ_from_each_other()
    {
        EnsureCatalogue();
        var decors = CostumeManager.costumes.Where(c => c.type == CostumeType.BackgroundDecor)
            .Select(c => (c.skin, px: Pixels(ItemThumbnails.Get(c)))).ToList();
        Assert.True(decors.Count >= 2);
        for (int i = 0; i < decors.Count; i++)
            for (int j = i + 1; j < decors.Count; j++)
            {
                double d = Differing(decors[i].px, decors[j].px);
                Assert.True(d > 0.03, $"{decors[i].skin} and {decors[j].skin} look alike ({d:P1} differs)");
            }
    }
}

/// <summary>The framing rules alone, on boxes and small pictures.</summary>
public sealed class ThumbnailFramingTests
{
    [Theory]
    // A part to one side of the face is framed about the face's midline; other items about themselves.
    [InlineData(CostumeType.Eyes, 10f, 50f, 0f)]
    [InlineData(CostumeType.Glasses, -60f, -20f, 0f)]
    [InlineData(CostumeType.Shirt, 10f, 50f, 30f)]
    [InlineData(CostumeType.Cheekbone, 10f, 50f, 30f)]
    [InlineData(CostumeType.Mouth, 10f, 50f, 30f)]
    public void The_frame_centres_where_the_slot_wants(CostumeType type, float x0, float x1, float expectedCentre)
    {
        Rect area = ThumbnailFraming.Area(type, Rect.MinMax(x0, 100, x1, 140), faceMidX: 0f);
        Assert.Equal(expectedCentre, area.center.X, 3);
        Assert.Equal(120f, area.center.Y, 3);
        Assert.Equal(area.width, area.height);
        Assert.True(area.width >= ThumbnailFraming.MinSide(type));
        Assert.True(area.xMin <= x0 && area.xMax >= x1);
    }

    [Theory]
    // Pale fill under a face part goes, its dark lines stay in the middle and fade at the edge; other slots keep the whole mannequin.
    [InlineData(CostumeType.Eyes, 96, 96, 250, 0f)]
    [InlineData(CostumeType.Eyes, 96, 96, 90, 1f)]
    [InlineData(CostumeType.Eyes, 2, 2, 90, 0f)]
    [InlineData(CostumeType.Shirt, 96, 96, 250, 1f)]
    [InlineData(CostumeType.Shirt, 2, 2, 250, 1f)]
    public void The_mannequin_under_a_face_part_keeps_only_its_lines(CostumeType type, int x, int y, byte grey, float expected) =>
        Assert.Equal(expected, ThumbnailFraming.MannequinWeight(type, x, y, 192, (grey, grey, grey)), 3);

    static byte[] Picture(int w, int h, params (int x, int y)[] ink)
    {
        var px = new byte[w * h * 4];
        foreach (var (x, y) in ink) px[(y * w + x) * 4 + 3] = 255;
        return px;
    }

    [Fact]
    public void A_cheek_mark_is_framed_on_one_cheek_and_falls_back_to_the_other()
    {
        var frame = new Rect(0, 0, 40, 20);
        // Marks on both cheeks: the right one (x ≥ 20) is framed.
        Rect? both = ThumbnailFraming.ItemBox(CostumeType.Cheekbone, Picture(40, 20, (5, 10), (30, 10)), 40, 20, frame, 1f, 20f);
        Assert.Equal(30f, both!.Value.xMin);
        Assert.Equal(31f, both.Value.xMax);
        // A mark on the left cheek alone.
        Rect? left = ThumbnailFraming.ItemBox(CostumeType.Cheekbone, Picture(40, 20, (5, 10)), 40, 20, frame, 1f, 20f);
        Assert.Equal(5f, left!.Value.xMin);
        // Other slots take the whole picture; an empty picture has no box.
        Rect? eyes = ThumbnailFraming.ItemBox(CostumeType.Eyes, Picture(40, 20, (5, 10), (30, 10)), 40, 20, frame, 1f, 20f);
        Assert.Equal((5f, 31f), (eyes!.Value.xMin, eyes.Value.xMax));
        // Rows go down, the world goes up: pixel row 10 of 20 is world y 9..10.
        Assert.Equal((9f, 10f), (eyes.Value.yMin, eyes.Value.yMax));
        Assert.Null(ThumbnailFraming.ItemBox(CostumeType.Mouth, Picture(40, 20), 40, 20, frame, 1f, 20f));
    }

    [Fact]
    public void The_busiest_window_of_a_decor_holds_its_motifs()
    {
        var ink = new List<(int, int)>();
        for (int y = 60; y < 70; y++)
            for (int x = 30; x < 40; x++) ink.Add((x, y));
        ink.Add((2, 2));
        var (wx, wy) = DecorThumbnail.BusiestWindow(Picture(64, 100, ink.ToArray()), 64, 100, 16);
        Assert.InRange(wx, 24, 30);
        Assert.InRange(wy, 54, 60);
    }
}

/// <summary>The cosplay cards' portraits, photographed from an unseen character.</summary>
public sealed class CosplayPortraitTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();

    public void Dispose()
    {
        CharacterSkin.waitForPictures = null;
        _game.Dispose();
    }

    [Fact]
    public void Each_portrait_wears_its_set_even_where_new_looks_wait_for_their_pictures()
    {
        // Where frames are drawn a character keeps its old look until the new one's pictures are in; the
        // photographer must not, or every card shows the bare mannequin.
        CharacterSkin.waitForPictures = true;
        if (Objects.FindObjectOfType<CostumeManager>() == null) new Node("CostumeManager").AddComponent<CostumeManager>();
        var root = new Node("Cards");
        root.AddComponent<RectTransform>();
        byte[] Portrait(CostumeCharacterType type) =>
            Assert.IsType<byte[]>(Game.Screens.Cosplay.CosplayArt.Portrait(CostumeManager.GetCharacter(type)!, root)?.texture?.pixels);
        byte[] ace = Portrait(CostumeCharacterType.MatchPointAce), keeper = Portrait(CostumeCharacterType.HoneyKeeper);
        int differ = 0;
        for (int k = 0; k < ace.Length; k += 4)
            if (Math.Abs(ace[k] - keeper[k]) + Math.Abs(ace[k + 1] - keeper[k + 1]) + Math.Abs(ace[k + 2] - keeper[k + 2]) + Math.Abs(ace[k + 3] - keeper[k + 3]) > 60)
                differ++;
        Assert.True(differ > ace.Length / 4 / 20, $"only {differ} pixels tell the two sets apart");
    }
}
