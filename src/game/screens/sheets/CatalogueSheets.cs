using System.Numerics;
using Engine;

namespace Game.Screens.Sheets;

/// <summary>
/// Full-page pictures of the catalogue: a contact sheet of one slot's items (every thumbnail with its skin name)
/// and a collection card of one character set worn by the real character, captioned with the set's name.
/// Content checks read them; the collection card is the look a "collected sets" screen shows.
/// </summary>
public static class CatalogueSheets
{
    // Sheets are printed pages of the tall reference, whatever the window.
    public const float PageWidth = 1080f, PageHeight = 1920f;
    const float Margin = 36f, HeaderHeight = 190f, CellGap = 10f;
    const int MinColumns = 3, MaxColumns = 8;

    static readonly Color Ink = UISkin.plum;
    static readonly Color Paper = Color.FromHex("#FFF4F9");
    static readonly Color Tile = Color.white;
    static readonly Color DecorTile = Color.FromHex("#7E6A9C");
    static readonly Color TileLine = Color.FromHex("#F1C9DE");
    static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.18f);

    /// <summary>The room the grid has on a page, below the title.</summary>
    public static Vector2 GridArea => new(PageWidth - 2 * Margin, PageHeight - HeaderHeight - Margin);

    /// <summary>How a slot's items sit on its pages: columns, the square cell side and the items one page holds.</summary>
    public readonly record struct SheetLayout(int columns, float cell, int perPage, int pages, int count)
    {
        public float labelHeight => LabelHeight(cell);
        public float rowHeight => cell + labelHeight + CellGap;
        /// <summary>The items on page <paramref name="page"/> (0-based), as a range of the slot's list.</summary>
        public (int start, int length) Page(int page)
        {
            int start = Math.Clamp(page, 0, Math.Max(0, pages - 1)) * perPage;
            return (start, Math.Clamp(count - start, 0, perPage));
        }
    }

    static float LabelHeight(float cell) => MathF.Max(26f, cell * 0.2f);

    /// <summary>
    /// The fewest columns that fit all <paramref name="count"/> items on one page (larger thumbnails read
    /// better); past the densest grid, the items go on as many pages as they need.
    /// </summary>
    public static SheetLayout Layout(int count)
    {
        Vector2 area = GridArea;
        for (int cols = MinColumns; cols <= MaxColumns; cols++)
        {
            float cell = CellSide(cols);
            int rows = Math.Max(1, (count + cols - 1) / cols);
            if (rows * (cell + LabelHeight(cell) + CellGap) <= area.Y)
                return new SheetLayout(cols, cell, Math.Max(count, 1), 1, count);
        }
        float dense = CellSide(MaxColumns);
        int perPage = MaxColumns * Math.Max(1, (int)(area.Y / (dense + LabelHeight(dense) + CellGap)));
        return new SheetLayout(MaxColumns, dense, perPage, Math.Max(1, (count + perPage - 1) / perPage), count);
    }

    static float CellSide(int cols) => (GridArea.X - (cols - 1) * CellGap) / cols;

    /// <summary>The slots a contact sheet is made for: every wearable one.</summary>
    public static IEnumerable<CostumeType> Slots => Enum.GetValues<CostumeType>().Where(t => t != CostumeType.Unset);

    /// <summary>The slot's name for titles: the string table's where it has one, else the slot's own words.</summary>
    public static string SlotTitle(CostumeType type)
    {
        string words = Words(type.ToString());
        return ScreenHooks.Text("Slot", words.Replace(' ', '_').ToLowerInvariant(), words);
    }

    /// <summary>"BackgroundSolid" → "Background Solid", "Earring_L" → "Earring L".</summary>
    static string Words(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '_') { sb.Append(' '); continue; }
            if (i > 0 && char.IsUpper(c) && name[i - 1] != '_') sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The set's display name: its key is the set's enum name.</summary>
    public static string SetTitle(CostumeCharacterType type) =>
        ScreenHooks.Text("CosplayName", type.ToString(), type == CostumeCharacterType.Default ? "Everyday Look" : Words(type.ToString()));

    // ---------- contact sheet ----------

    /// <summary>
    /// One page of a slot's contact sheet under <paramref name="parent"/>: the title, then a cell per item
    /// (named "Cell", holding its "Thumb" image and "Name" label) in the catalogue's order.
    /// </summary>
    public static Node BuildSlotSheet(Node parent, CostumeType type, int page = 0)
    {
        List<Costume> items = CostumeManager.GetCostumesByType(type);
        SheetLayout layout = Layout(items.Count);
        (int start, int length) = layout.Page(page);

        var root = Page("Sheet-" + type, parent);
        string title = SlotTitle(type);
        string sub = layout.pages > 1
            ? $"{items.Count} items · page {page + 1} of {layout.pages}"
            : $"{items.Count} items";
        Header(root, title, sub);

        var grid = UITemplates.Rect("Grid", root, GridArea, Vector2.Zero, new Vector2(0.5f, 1f));
        var grt = grid.rectTransform!;
        grt.pivot = new Vector2(0.5f, 1f);
        grt.anchoredPosition = new Vector2(0, -HeaderHeight);

        for (int i = 0; i < length; i++)
        {
            Costume item = items[start + i];
            int col = i % layout.columns, row = i / layout.columns;
            float x = -GridArea.X / 2f + col * (layout.cell + CellGap) + layout.cell / 2f;
            float y = -row * layout.rowHeight - layout.cell / 2f;
            Cell(grid, item, layout, new Vector2(x, y));
        }
        return root;
    }

    static void Cell(Node grid, Costume item, SheetLayout layout, Vector2 center)
    {
        float s = layout.cell;
        // The cell's rectangle is the tile; its name hangs below it.
        var cell = UITemplates.Rect("Cell", grid, new Vector2(s, s), center, new Vector2(0.5f, 1f));
        float radius = MathF.Min(24f, s * 0.14f);
        UITemplates.Img(UITemplates.Rect("Shadow", cell, new Vector2(s, s), new Vector2(0, -5)), UISkin.Rounded(radius, 0, 0), Shade);
        UITemplates.Img(UITemplates.Rect("Line", cell, new Vector2(s, s), Vector2.Zero), UISkin.Rounded(radius, 0, 0), TileLine);
        // Decor is mostly white sparkle drawn to lie over a scene: on a white tile it would vanish.
        Color tile = item.type == CostumeType.BackgroundDecor ? DecorTile : Tile;
        UITemplates.Img(UITemplates.Rect("Tile", cell, new Vector2(s - 6, s - 6), Vector2.Zero), UISkin.Rounded(radius - 3, 0, 3), tile);
        var thumb = UITemplates.Img(UITemplates.Rect("Thumb", cell, new Vector2(s - 14, s - 14), Vector2.Zero), ItemThumbnails.Get(item), Color.white);
        thumb.preserveAspect = true;
        if (thumb.sprite is null)
        {
            // A missing picture is what the sheet is for: say so where the picture would be.
            var missing = UITemplates.Text(cell, "Missing", "no art", s * 0.16f, UISkin.pinkDeep, FontKind.Title, new Vector2(s - 20, s * 0.3f), Vector2.Zero);
            missing.wrap = false;
        }
        float lh = layout.labelHeight;
        var name = UITemplates.Text(cell, "Name", item.skin, lh * 0.62f, Ink, FontKind.Regular, new Vector2(s + CellGap - 2, lh), new Vector2(0, -s / 2f - lh / 2f));
        name.wrap = false;
        name.bestFit = true;
        name.maxSize = lh * 0.62f;
        name.minSize = 11f;
    }

    // ---------- collection card ----------

    /// <summary>
    /// A set's collection card under <paramref name="parent"/>: the real character wearing exactly the set's items
    /// on a clean stage, with the set's name on a ribbon below.
    /// </summary>
    public static Character BuildSetCard(Node parent, CostumeCharacter set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var root = Page("Set-" + set.type, parent);

        // The stage: a soft card with a floor glow under the feet. The figure is scaled so a wide prop (a parasol,
        // a cape) and a tall hat still sit inside the card.
        var stage = UITemplates.Rect("Stage", root, new Vector2(1010, 1500), new Vector2(0, 110));
        UITemplates.Img(UITemplates.Rect("Shadow", stage, new Vector2(1010, 1500), new Vector2(0, -14)), UISkin.Shadow(UISkin.PanelRadius, 24), Shade);
        UITemplates.Img(UITemplates.Rect("Outline", stage, new Vector2(1024, 1514), Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius + 7, 0, 0), UISkin.panelOutline);
        UITemplates.Img(UITemplates.Rect("Face", stage, new Vector2(1010, 1500), Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius, 0, 5), Color.white);
        UITemplates.Img(UITemplates.Rect("Floor", stage, new Vector2(560, 110), new Vector2(0, -640)), ScreenArt.Glow(), new Color(0.75f, 0.45f, 0.65f, 0.35f));

        var character = CharacterFactory.Create(stage, new CharacterOptions
        {
            withBackground = false,
            withFilter = false,
            tapToPose = false,
            withSounds = false,
            equipCostumeBaseAtStart = false,
        }, "Character");
        var rt = character.node.rectTransform!;
        rt.anchoredPosition = new Vector2(0, -655);
        character.node.localScale = new Vector3(0.93f, 0.93f, 1f);
        character.skin.EquipCostumeCharacter(set, false);
        // A set that brings no mouth or cheeks borrows the everyday face, so the card never shows a blank one.
        if (set.type != CostumeCharacterType.Default && CostumeManager.GetCharacter(CostumeCharacterType.Default) is { } everyday)
        {
            foreach (Costume? face in everyday.costumes)
                if (face is not null && face.type is CostumeType.Mouth or CostumeType.Cheekbone && set.GetCostumeByType(face.type) is null)
                    character.skin.Equip(face, false);
        }
        character.skin.UpdateCombinedSkin();

        // The caption ribbon.
        var ribbon = UITemplates.Rect("Caption", root, new Vector2(820, 150), new Vector2(0, -760));
        UITemplates.Img(UITemplates.Rect("Shadow", ribbon, new Vector2(820, 140), new Vector2(0, -9)), UISkin.Rounded(70, 0, 0), Shade);
        UITemplates.Img(UITemplates.Rect("Face", ribbon, new Vector2(820, 140), Vector2.Zero), UISkin.Rounded(70, 5, 4), UISkin.pink);
        var name = UITemplates.Text(ribbon, "Name", SetTitle(set.type), 66, Color.white, FontKind.Title, new Vector2(740, 110), new Vector2(0, 4));
        name.wrap = false;
        name.bestFit = true;
        name.maxSize = 66;
        name.minSize = 34;
        var count = UITemplates.Text(root, "Items", $"{set.costumes.Count(c => c.IsValid())} items", 34, Ink, FontKind.Regular, new Vector2(600, 50), new Vector2(0, -880));
        count.wrap = false;
        return character;
    }

    // ---------- page ----------

    internal static Node Page(string name, Node parent)
    {
        var root = new Node(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        UITemplates.Img(root, null, Paper, raycast: true);
        return root;
    }

    internal static void Header(Node root, string title, string sub)
    {
        var head = UITemplates.Rect("Header", root, new Vector2(PageWidth, HeaderHeight), new Vector2(0, -HeaderHeight / 2f), new Vector2(0.5f, 1f));
        var t = UITemplates.Text(head, "Title", title, 72, Ink, FontKind.Title, new Vector2(PageWidth - 2 * Margin, 96), new Vector2(0, 28));
        t.wrap = false;
        var s = UITemplates.Text(head, "Count", sub, 34, Color.Lerp(Ink, UISkin.pink, 0.45f), FontKind.Regular, new Vector2(PageWidth - 2 * Margin, 46), new Vector2(0, -46));
        s.wrap = false;
    }
}
